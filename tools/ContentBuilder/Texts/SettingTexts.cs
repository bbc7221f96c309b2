/*
 * Contributes the settings screen's rows to the Localization table; LocalizationContent collects
 * them by reflection and sorts them by key, so their order here does not reach the output.
 */
namespace Snackhouse.ContentBuilder;

/// <summary>Texts of the settings screen.</summary>
public sealed class SettingTexts : ITextArea
{
    /// <summary>
    /// Check counts a blank text as a problem, so a row needs all ten languages even where two
    /// share a word, as English and German do in Setting_Vibration. Renaming a key also means
    /// changing its callers, since LocalizationContent.Row throws on an unknown one.
    /// </summary>
    public IEnumerable<TextRow> Rows => new TextRow[]
    {
        new("Setting_Title", zh: "设置", en: "Settings", tw: "設定", ja: "設定", ko: "설정", ru: "Настройки", es: "Ajustes", de: "Einstellungen", fr: "Paramètres", pt: "Configurações"),
        new("Setting_Sound", zh: "音效", en: "Sound", tw: "音效", ja: "効果音", ko: "효과음", ru: "Звук", es: "Sonido", de: "Ton", fr: "Son", pt: "Som"),
        new("Setting_Vibration", zh: "振动", en: "Vibration", tw: "震動", ja: "振動", ko: "진동", ru: "Вибрация", es: "Vibración", de: "Vibration", fr: "Vibrations", pt: "Vibração"),
        new("Setting_Music", zh: "音乐音量", en: "Music volume", tw: "音樂音量", ja: "音楽の音量", ko: "음악 볼륨", ru: "Громкость музыки", es: "Volumen de la música", de: "Musiklautstärke", fr: "Volume de la musique", pt: "Volume da música"),
        new("Setting_Language", zh: "语言", en: "Language", tw: "語言", ja: "言語", ko: "언어", ru: "Язык", es: "Idioma", de: "Sprache", fr: "Langue", pt: "Idioma"),
        new("Setting_Privacy", zh: "隐私设置", en: "Privacy", tw: "隱私設定", ja: "プライバシー", ko: "개인정보 보호", ru: "Конфиденциальность", es: "Privacidad", de: "Datenschutz", fr: "Confidentialité", pt: "Privacidade"),
        new("Setting_Close", zh: "关闭", en: "Close", tw: "關閉", ja: "閉じる", ko: "닫기", ru: "Закрыть", es: "Cerrar", de: "Schließen", fr: "Fermer", pt: "Fechar"),
    };
}
