namespace Snackhouse.ContentBuilder;

/// <summary>
/// One key of the "Localization" table with its text in each of the ten languages. Named arguments
/// keep a translation from landing in the wrong column.
/// </summary>
public sealed record TextRow(string Key, string zh, string en, string tw, string ja, string ko, string ru, string es, string de, string fr, string pt)
{
    /// <summary>The languages, in the table's column order; the order of <see cref="Texts"/>.</summary>
    public static readonly string[] Languages = { "zh-cn", "en-us", "zh-tw", "ja-jp", "ko-kr", "ru-ru", "es-es", "de-de", "fr-fr", "pt-br" };

    /// <summary>This row's texts in <see cref="Languages"/> order.</summary>
    public string[] Texts => new[] { zh, en, tw, ja, ko, ru, es, de, fr, pt };
}
