namespace Snackhouse.Engine;

/// <summary>
/// Where the game keeps its own files (saved values, logs) and where it reads content from.
/// </summary>
public static class DataPaths
{
    public const string EnvDataDir = "SNACKHOUSE_DATA_DIR";

    static string? dataDir, contentDir;

    /// <summary>The writable data folder; created on first use.</summary>
    public static string persistentDataPath
    {
        get
        {
            dataDir ??= ResolveDataDir(null);
            Directory.CreateDirectory(dataDir);
            return dataDir;
        }
    }

    /// <summary>The read-only content folder (defaults to "content" beside the executable).</summary>
    public static string contentPath => contentDir ??= DefaultContentDir();

    public static string streamingAssetsPath => Path.Combine(contentPath, "StreamingAssets");
    public static string resourcesPath => Path.Combine(contentPath, "Resources");

    /// <summary>Sets the folders; null picks the default for that folder.</summary>
    public static void Configure(string? dataDir, string? contentDir)
    {
        DataPaths.dataDir = ResolveDataDir(dataDir);
        DataPaths.contentDir = string.IsNullOrWhiteSpace(contentDir) ? DefaultContentDir() : Path.GetFullPath(contentDir);
    }

    /// <summary>--data-dir, else SNACKHOUSE_DATA_DIR, else $XDG_DATA_HOME/snackhouse, else ~/.local/share/snackhouse.</summary>
    public static string ResolveDataDir(string? explicitDir)
    {
        if (!string.IsNullOrWhiteSpace(explicitDir)) return Path.GetFullPath(explicitDir);
        var env = Environment.GetEnvironmentVariable(EnvDataDir);
        if (!string.IsNullOrWhiteSpace(env)) return Path.GetFullPath(env);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "snackhouse");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = Path.GetTempPath();
        return Path.Combine(home, ".local", "share", "snackhouse");
    }

    static string DefaultContentDir() => Path.Combine(AppContext.BaseDirectory, "content");

    internal static void Reset() { dataDir = null; contentDir = null; }
}
