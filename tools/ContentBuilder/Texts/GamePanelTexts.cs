/*
 * Supplies the start button's caption and the level caption in ten languages.
 */
namespace Snackhouse.ContentBuilder;

/// <summary>Texts of the gameplay panel: start screen and play HUD.</summary>
public sealed class GamePanelTexts : ITextArea
{
    /// <summary>
    /// Translations of GamePanel_Level must keep {0}, the level number's slot: 12 gives "Level 12"
    /// or "第12关".
    /// </summary>
    public IEnumerable<TextRow> Rows => new TextRow[]
    {
        new("GamePanel_Play", zh: "开始", en: "PLAY", tw: "開始", ja: "プレイ", ko: "플레이", ru: "ИГРАТЬ", es: "JUGAR", de: "SPIELEN", fr: "JOUER", pt: "JOGAR"),
        new("GamePanel_Level", zh: "第{0}关", en: "Level {0}", tw: "第{0}關", ja: "レベル {0}", ko: "레벨 {0}", ru: "Уровень {0}", es: "Nivel {0}", de: "Stufe {0}", fr: "Niveau {0}", pt: "Nível {0}"),
    };
}
