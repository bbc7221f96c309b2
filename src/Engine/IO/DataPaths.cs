namespace Snackhouse.Engine;

/// <summary>
/// Where the game keeps its own files (saved values, logs) and where it reads content from.
/// </summary>
public static class DataPaths
{
    public const string EnvDataDir = "SNACKHOUSE_DATA_DIR";

    static readonly object gate = new();
    static string? dataDir, contentDir;
    static bool dataDirCreated;

    /// <summary>Bumped whenever the folders change, so services that opened files there can reopen.</summary>
    internal static int version { get; private set; }

    /// <summary>The writable data folder; created on first use.</summary>
    public static string persistentDataPath
    {
        get
        {
            lock (gate)
            {
                dataDir ??= ResolveDataDir(null);
                if (!dataDirCreated)
                {
                    dataDirCreated = true;
                    try { Directory.CreateDirectory(dataDir); }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                    {
                        // Writes there will fail and say so; the game still runs.
                        Log.Error($"Data folder {dataDir} could not be created: {e.Message}");
                    }
                }
                return dataDir;
            }
        }
    }

    /// <summary>The read-only content folder (defaults to "content" beside the executable).</summary>
    public static string contentPath
    {
        get { lock (gate) return contentDir ??= DefaultContentDir(); }
    }

    public static string streamingAssetsPath => Path.Combine(contentPath, "StreamingAssets");
    public static string resourcesPath => Path.Combine(contentPath, "Resources");

    /// <summary>Sets the folders; null picks the default for that folder. The data folder is created on first use.</summary>
    public static void Configure(string? dataDir, string? contentDir)
    {
        lock (gate)
        {
            DataPaths.dataDir = ResolveDataDir(dataDir);
            DataPaths.contentDir = string.IsNullOrWhiteSpace(contentDir) ? DefaultContentDir() : Path.GetFullPath(contentDir);
            dataDirCreated = false;
            version++;
        }
    }

    /// <summary>Points the content folder elsewhere (null or empty: the default beside the app), keeping the data folder.</summary>
    public static void SetContentPath(string? contentDir)
    {
        lock (gate)
        {
            DataPaths.contentDir = string.IsNullOrWhiteSpace(contentDir) ? DefaultContentDir() : Path.GetFullPath(contentDir);
            version++;
        }
    }

    /// <summary>--data-dir, else SNACKHOUSE_DATA_DIR, else $XDG_DATA_HOME/snackhouse, else ~/.local/share/snackhouse.</summary>
    public static string ResolveDataDir(string? explicitDir)
    {
        if (!string.IsNullOrWhiteSpace(explicitDir)) return Path.GetFullPath(explicitDir);
        var env = Environment.GetEnvironmentVariable(EnvDataDir);
        if (!string.IsNullOrWhiteSpace(env)) return Path.GetFullPath(env);
        // XDG says relative values are invalid and must be ignored.
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "snackhouse");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = Path.GetTempPath();
        return Path.Combine(home, ".local", "share", "snackhouse");
    }

    static string DefaultContentDir() => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>Back to the default folders.</summary>
    internal static void Reset()
    {
        lock (gate)
        {
            dataDir = null;
            contentDir = null;
            dataDirCreated = false;
            version++;
        }
    }
}
