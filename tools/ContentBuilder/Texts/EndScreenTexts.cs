/*
 * Supplies the titles and button captions of the win and lose screens as text rows in ten
 * languages.
 */
namespace Snackhouse.ContentBuilder;

/// <summary>Texts of the win and lose screens.</summary>
public sealed class EndScreenTexts : ITextArea
{
    /// <summary>
    /// The titles keep {0} for the level number, and a translation may place it where its grammar
    /// needs it: level 7 reads "Level 7 complete!" in English and "第7关完成！" in Chinese. Dropping the
    /// slot would lose the number.
    /// </summary>
    public IEnumerable<TextRow> Rows => new TextRow[]
    {
        new("WinPanel_Title", zh: "第{0}关完成！", en: "Level {0} complete!", tw: "第{0}關完成！", ja: "レベル {0} クリア！", ko: "레벨 {0} 클리어!", ru: "Уровень {0} пройден!", es: "¡Nivel {0} superado!", de: "Stufe {0} geschafft!", fr: "Niveau {0} réussi !", pt: "Nível {0} concluído!"),
        new("WinPanel_Next", zh: "下一关", en: "NEXT", tw: "下一關", ja: "次へ", ko: "다음", ru: "ДАЛЕЕ", es: "SIGUIENTE", de: "WEITER", fr: "SUIVANT", pt: "PRÓXIMO"),
        new("LosePanel_Title", zh: "第{0}关失败", en: "Level {0} failed", tw: "第{0}關失敗", ja: "レベル {0} 失敗", ko: "레벨 {0} 실패", ru: "Уровень {0} не пройден", es: "Nivel {0} fallido", de: "Stufe {0} verloren", fr: "Niveau {0} échoué", pt: "Nível {0} falhou"),
        new("LosePanel_Retry", zh: "重试", en: "RETRY", tw: "重試", ja: "リトライ", ko: "다시 하기", ru: "ЕЩЁ РАЗ", es: "REINTENTAR", de: "NOCHMAL", fr: "RÉESSAYER", pt: "DE NOVO"),
    };
}
