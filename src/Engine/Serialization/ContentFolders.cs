namespace Snackhouse.Engine;

/// <summary>
/// Where content lives on disk: Resources (loaded by path) and StreamingAssets (the read-only data
/// folder) below one root, by default "content" beside the app. The app points <see cref="Root"/>
/// elsewhere for --content.
/// </summary>
public static class ContentFolders
{
    static string? root;

    public static string Root
    {
        get => root ?? Path.Combine(AppContext.BaseDirectory, "content");
        set => root = string.IsNullOrEmpty(value) ? null : Path.GetFullPath(value);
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
