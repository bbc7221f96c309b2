/*
 * Supplies the tutorial hints and two texts that stand in the levels themselves, in ten languages.
 * HintKeys gives the hints' order by key, and Rows gives the wording for those keys. The six hint
 * keys are written out in both places, so a key renamed in one must be renamed in the other. The
 * two level texts have constants instead, which SetPieces also uses.
 */
namespace Snackhouse.ContentBuilder;

/// <summary>Texts of the tutorial hints (in hint order), level 1's speech bubble and level 25's feast board.</summary>
public sealed class GuideTexts : ITextArea
{
    /// <summary>The hint captions' keys, index for index with the guide panel's hints.</summary>
    public static readonly string[] HintKeys =
    {
        "Guide_CatchTheSnack", "Guide_DontBeCaught", "Guide_EscapeNow",
        "Guide_HideUnderTheTable", "Guide_KickOverTable", "Guide_EscapeToTheExit",
    };

    /// <summary>
    /// SetPieces.SpeechBubble uses this key twice: to fill the bubble with the English text at
    /// build time, and as the key of its LocalizedLabel.
    /// </summary>
    public const string Speech = "Speech_NoSnacks";
    /// <summary>
    /// Used in the same way by SetPieces.GameOverStage for the board behind the feast table.
    /// </summary>
    public const string Yum = "Feast_Yum";

    /// <summary>
    /// The first six rows follow HintKeys for easy checking, but it is HintKeys that sets the hint
    /// order. The last two rows take their keys from the constants, so renaming a key's value there
    /// keeps row and label matched.
    /// </summary>
    public IEnumerable<TextRow> Rows => new TextRow[]
    {
        new("Guide_CatchTheSnack", zh: "抓住零食！", en: "Catch the snack!", tw: "抓住零食！", ja: "おやつを捕まえよう！", ko: "간식을 잡아라!", ru: "Поймай вкусняшку!", es: "¡Atrapa el bocadillo!", de: "Fang den Snack!", fr: "Attrape le goûter !", pt: "Pegue o lanche!"),
        new("Guide_DontBeCaught", zh: "别被抓住！", en: "Don't get caught!", tw: "別被抓住！", ja: "捕まらないで！", ko: "잡히지 마!", ru: "Не попадись!", es: "¡Que no te atrapen!", de: "Lass dich nicht fangen!", fr: "Ne te fais pas attraper !", pt: "Não seja pego!"),
        new("Guide_EscapeNow", zh: "快逃！", en: "Escape now!", tw: "快逃！", ja: "今すぐ逃げて！", ko: "지금 도망쳐!", ru: "Беги скорее!", es: "¡Escapa ya!", de: "Jetzt flüchten!", fr: "Fuis maintenant !", pt: "Fuja agora!"),
        new("Guide_HideUnderTheTable", zh: "躲到桌子底下！", en: "Hide under the table!", tw: "躲到桌子底下！", ja: "テーブルの下に隠れて！", ko: "탁자 밑에 숨어!", ru: "Спрячься под столом!", es: "¡Escóndete bajo la mesa!", de: "Versteck dich unter dem Tisch!", fr: "Cache-toi sous la table !", pt: "Esconda-se debaixo da mesa!"),
        new("Guide_KickOverTable", zh: "掀翻桌子！", en: "Kick over the table!", tw: "掀翻桌子！", ja: "テーブルをひっくり返せ！", ko: "탁자를 뒤집어라!", ru: "Переверни стол!", es: "¡Vuelca la mesa!", de: "Wirf den Tisch um!", fr: "Renverse la table !", pt: "Derrube a mesa!"),
        new("Guide_EscapeToTheExit", zh: "逃向出口！", en: "Escape to the exit!", tw: "逃向出口！", ja: "出口へ逃げろ！", ko: "출구로 탈출해!", ru: "Беги к выходу!", es: "¡Escapa hacia la salida!", de: "Flieh zum Ausgang!", fr: "Fuis vers la sortie !", pt: "Fuja para a saída!"),
        new(Speech, zh: "晚饭前不许吃零食！", en: "No snacks before dinner!", tw: "晚飯前不許吃零食！", ja: "夕ご飯の前におやつはダメ！", ko: "저녁 전에 간식은 안 돼!", ru: "Никаких сладостей до ужина!", es: "¡Nada de chucherías antes de cenar!", de: "Keine Snacks vor dem Abendessen!", fr: "Pas de goûter avant le dîner !", pt: "Nada de lanche antes do jantar!"),
        new(Yum, zh: "好吃！", en: "Yum!", tw: "好吃！", ja: "おいしい！", ko: "맛있다!", ru: "Вкуснятина!", es: "¡Ñam!", de: "Lecker!", fr: "Miam !", pt: "Delícia!"),
    };
}
