namespace Snackhouse.Engine;

/// <summary>A font file under content/Fonts. Texts without a font use <see cref="defaultFont"/>, the shipped family.</summary>
public sealed class Font : Asset
{
    /// <summary>The shipped face: Latin, Cyrillic, simplified and traditional Chinese, kana and Hangul.</summary>
    public const string DefaultFileName = "NotoSansCJKsc-Bold.otf";

    /// <summary>File name inside content/Fonts.</summary>
    public string fileName = DefaultFileName;

    static Font? shared;
    public static Font defaultFont => shared ??= new Font { name = "NotoSansCJKsc-Bold" };

    /// <summary>Full path of the font file under the content folder.</summary>
    public string fullPath => Path.Combine(DataPaths.contentPath, "Fonts", fileName);
}
