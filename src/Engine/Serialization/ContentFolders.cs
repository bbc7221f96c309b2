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
        if (string.IsNullOrWhiteSpace(resourcePath)) return null;
        if (Within(Resources, resourcePath) is null)
        {
            Log.Warning($"resource path '{resourcePath}' leaves the resources folder; not opened");
            return null;
        }
        var basePath = Path.Combine(Resources, resourcePath.Replace('/', Path.DirectorySeparatorChar));
        foreach (var ext in extensions)
            if (File.Exists(basePath + ext)) return basePath + ext;
        return null;
    }

    /// <summary>
    /// The full path of <paramref name="relative"/> below <paramref name="folder"/>, or null when it
    /// would lead out of it: rooted, a ".." part, or anything that resolves outside the folder.
    /// Content names come from files (manifests, bundles, scenes), so they are never trusted to stay put.
    /// </summary>
    public static string? Within(string folder, string relative)
    {
        if (string.IsNullOrEmpty(relative) || Path.IsPathRooted(relative) || relative.Contains('\0')) return null;
        foreach (var part in relative.Split('/', '\\'))
            if (part == "..") return null;
        var root = Path.GetFullPath(folder);
        var full = Path.GetFullPath(Path.Combine(root, relative.Replace('/', Path.DirectorySeparatorChar)));
        var prefix = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        return full.StartsWith(prefix, StringComparison.Ordinal) ? full : null;
    }
}
