namespace Snackhouse.Engine;

/// <summary>
/// Where content lives on disk: Resources (loaded by path) and StreamingAssets (the read-only data
/// folder) below one root. The root is <see cref="DataPaths.contentPath"/> (by default "content"
/// beside the app, --content elsewhere); setting it here sets it there.
/// </summary>
public static class ContentFolders
{
    public static string Root
    {
        get => DataPaths.contentPath;
        set => DataPaths.SetContentPath(value);
    }

    public static string Resources => Path.Combine(Root, "Resources");
    public static string StreamingAssets => Path.Combine(Root, "StreamingAssets");

    /// <summary>A resource file for a resource path ("UI/Panel"), trying the extensions in order; null when none exists.</summary>
    public static string? FindResourceFile(string resourcePath, params string[] extensions)
    {
        if (string.IsNullOrWhiteSpace(resourcePath) || resourcePath.Contains("..") || Path.IsPathRooted(resourcePath)) return null;
        var basePath = Path.Combine(Resources, resourcePath.Replace('/', Path.DirectorySeparatorChar));
        foreach (var ext in extensions)
            if (File.Exists(basePath + ext)) return basePath + ext;
        return null;
    }
}
