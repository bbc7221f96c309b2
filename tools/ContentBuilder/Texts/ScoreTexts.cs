/*
 * Contributes the rating request's rows to the Localization table; LocalizationContent creates the
 * class by reflection, so it needs a parameterless constructor but no registration.
 */
namespace Snackhouse.ContentBuilder;

/// <summary>Texts of the rating request.</summary>
public sealed class ScoreTexts : ITextArea
{
    /// <summary>
    /// No text here holds a placeholder, and Check compares each language with the English one:
    /// adding {0} to the English Score_Title alone would report the other nine languages and stop
    /// Build.
    /// </summary>
    public IEnumerable<TextRow> Rows => new TextRow[]
    {
        new("Score_Title", zh: "喜欢这个游戏吗？", en: "Enjoying the game?", tw: "喜歡這個遊戲嗎？", ja: "ゲームを楽しんでいますか？", ko: "게임이 즐거우신가요?", ru: "Нравится игра?", es: "¿Te gusta el juego?", de: "Gefällt dir das Spiel?", fr: "Le jeu vous plaît ?", pt: "Está gostando do jogo?"),
        new("Score_Hint", zh: "请给我们评分吧！", en: "Please rate us!", tw: "請給我們評分吧！", ja: "評価をお願いします！", ko: "평가해 주세요!", ru: "Пожалуйста, оцените нас!", es: "¡Valóranos, por favor!", de: "Bitte bewerte uns!", fr: "Notez-nous, s'il vous plaît !", pt: "Avalie-nos, por favor!"),
        new("Score_Rate", zh: "评分", en: "RATE", tw: "評分", ja: "評価する", ko: "평가하기", ru: "ОЦЕНИТЬ", es: "VALORAR", de: "BEWERTEN", fr: "NOTER", pt: "AVALIAR"),
        new("Score_Later", zh: "以后再说", en: "Later", tw: "以後再說", ja: "あとで", ko: "나중에", ru: "Позже", es: "Más tarde", de: "Später", fr: "Plus tard", pt: "Mais tarde"),
        new("Score_Thank", zh: "感谢你的评价！", en: "Thank you for rating!", tw: "感謝你的評價！", ja: "評価ありがとうございます！", ko: "평가해 주셔서 감사합니다!", ru: "Спасибо за оценку!", es: "¡Gracias por tu valoración!", de: "Danke für deine Bewertung!", fr: "Merci pour votre note !", pt: "Obrigado pela avaliação!"),
    };
}
