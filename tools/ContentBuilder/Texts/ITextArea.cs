namespace Snackhouse.ContentBuilder;

/// <summary>
/// A group of table rows kept in its own file (Texts/&lt;Area&gt;Texts.cs), so each screen's texts can
/// grow without touching anybody else's. The builder finds every implementation by reflection.
/// </summary>
public interface ITextArea
{
    IEnumerable<TextRow> Rows { get; }
}
