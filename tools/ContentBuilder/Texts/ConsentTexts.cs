/*
 * Supplies the consent dialog's captions as text rows, one row per caption, with its wording in
 * ten languages. The key at the start of a row is what code uses to ask for the text, so the
 * wording can change freely while a renamed key must be changed wherever it is used.
 */
namespace Snackhouse.ContentBuilder;

/// <summary>Texts of the consent dialog opened from the settings' privacy button.</summary>
public sealed class ConsentTexts : ITextArea
{
    /// <summary>
    /// The array is built anew on each read, so a caller that goes over the rows repeatedly does
    /// better to keep the result. The languages are passed by name, which keeps similar texts such
    /// as zh and tw from being swapped by position.
    /// </summary>
    public IEnumerable<TextRow> Rows => new TextRow[]
    {
        new("Consent_Title", zh: "隐私选项", en: "Privacy choices", tw: "隱私選項", ja: "プライバシーの選択", ko: "개인정보 선택", ru: "Выбор конфиденциальности", es: "Opciones de privacidad", de: "Datenschutz-Optionen", fr: "Choix de confidentialité", pt: "Opções de privacidade"),
        new("Consent_Ads", zh: "个性化广告", en: "Personalised adverts", tw: "個人化廣告", ja: "パーソナライズ広告", ko: "맞춤형 광고", ru: "Персональная реклама", es: "Anuncios personalizados", de: "Personalisierte Werbung", fr: "Publicités personnalisées", pt: "Anúncios personalizados"),
        new("Consent_Analytics", zh: "使用统计", en: "Usage statistics", tw: "使用統計", ja: "利用状況の統計", ko: "사용 통계", ru: "Статистика использования", es: "Estadísticas de uso", de: "Nutzungsstatistik", fr: "Statistiques d'utilisation", pt: "Estatísticas de uso"),
        new("Consent_Info", zh: "你可以随时在设置中更改。", en: "You can change these at any time in the settings.", tw: "你可以隨時在設定中更改。", ja: "設定からいつでも変更できます。", ko: "설정에서 언제든지 바꿀 수 있어요.", ru: "Это можно изменить в настройках в любое время.", es: "Puedes cambiarlo cuando quieras en los ajustes.", de: "Du kannst das jederzeit in den Einstellungen ändern.", fr: "Vous pouvez les modifier à tout moment dans les paramètres.", pt: "Você pode mudar isso a qualquer momento nas configurações."),
        new("Consent_Done", zh: "完成", en: "Done", tw: "完成", ja: "完了", ko: "완료", ru: "Готово", es: "Listo", de: "Fertig", fr: "Terminé", pt: "Concluir"),
    };
}
