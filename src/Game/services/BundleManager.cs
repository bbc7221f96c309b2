using Snackhouse.Engine;

namespace Snackhouse.Game;

/// <summary>
/// Opens the content bundles of the read-only data folder (all of them, once, at boot) and loads
/// scenes out of them. Bundle files are stored scrambled (<see cref="MyStream"/>); the manifest is not.
/// Reads are done on the calling (main) thread, so the tasks given here are already finished when
/// they are returned: a failed one is faulted with a <see cref="BundleLoadException"/> whose message,
/// also written to the log, ends with the file's path.
/// </summary>
public static class BundleManager
{
    const string FolderName = "ABundles";

    static string? streamingPath, persistentPath;
    static BundleManifest? mainManifest;

    static BundleManager()
    {
        ComponentRegistry.Register(typeof(BundleManager).Assembly);
        ResetRegistry.Register(typeof(BundleManager), Reset);
    }

    /// <summary>True once every bundle of the manifest is open.</summary>
    public static bool IsIinit { get; private set; }

    public static Action? initAction;
    public static Action? initFailAction;

    public static DoubleMap<string, BundleInfos> bundleDict { get; private set; } = new();

    /// <summary>The read-only data folder (the app's content/StreamingAssets unless set).</summary>
    public static string StreamingAssetsPath
    {
        get => streamingPath ?? ContentFolders.StreamingAssets;
        set => streamingPath = value;
    }

    /// <summary>The writable data folder: the game's data folder (--data-dir) unless set.</summary>
    public static string PersistentDataPath
    {
        get => persistentPath ?? DataPaths.persistentDataPath;
        set => persistentPath = value;
    }

    /// <summary>The main manifest of the read-only bundle folder, opened on first use and kept; null when it cannot be opened.</summary>
    public static BundleManifest? MainManifest
    {
        get
        {
            if (mainManifest is not null) return mainManifest;
            try { mainManifest = LoadMainManifest(true); }
            catch (BundleLoadException) { /* logged where it failed */ }
            return mainManifest;
        }
    }

    public static string BundleFolderName() => FolderName;

    /// <summary>The bundle folder with a trailing "/"; the writable one as a URL starts with "file://".</summary>
    public static string BundleFolder(bool isStreaming, bool asUrl = false) =>
        isStreaming ? StreamingAssetsPath + "/" + FolderName + "/"
                    : (asUrl ? "file://" : "") + PersistentDataPath + "/" + FolderName + "/";

    public static void OnInit(Action? action) { if (action is not null) initAction += action; }
    public static void OnInitFail(Action? action) { if (action is not null) initFailAction += action; }

    /// <summary>Opens every bundle of the manifest, in order. Faulted (and the fail callbacks run) when one cannot be opened.</summary>
    public static async Task Init()
    {
        if (IsIinit) return;
        try
        {
            var manifest = LoadMainManifest(true);
            mainManifest = manifest;
            foreach (var name in manifest.GetAllAssetBundles()) await LoadBundle(name, true);
        }
        catch (BundleLoadException)
        {
            Run(initFailAction, "initFailAction");
            throw;
        }
        IsIinit = true;
        Run(initAction, "initAction");
    }

    /// <summary>The record of an open bundle, opening it first if needed. Faulted when the file is missing or does not open.</summary>
    public static Task<BundleInfos> LoadBundle(string bundleName, bool IsStreaming)
    {
        var open = bundleDict.GetValueByKey(bundleName);
        if (open is not null) return Task.FromResult(open);

        var url = BundleFolder(IsStreaming, asUrl: true) + bundleName;
        // Names come from the manifest (a file): one that leads out of the bundle folder is not opened.
        if (ContentFolders.Within(BundleFolder(IsStreaming), bundleName) is null)
            return Task.FromException<BundleInfos>(Fail($"bundle name '{bundleName}' leads out of the bundle folder; not opened: {url}", url));
        if (!Request(url, out var bytes, out var error))
            return Task.FromException<BundleInfos>(Fail($"bundle could not be read ({error}): {url}", url));
        var manifest = IsStreaming ? mainManifest : null;
        if (manifest is not null && !manifest.Matches(bundleName, bytes))
            return Task.FromException<BundleInfos>(Fail($"bundle is damaged (its checksum does not match the manifest): {url}", url));

        MyStream.WriteData(bytes);
        var bundle = SceneBundle.LoadFromMemory(bytes, bundleName, out var why);
        if (bundle is null)
            return Task.FromException<BundleInfos>(Fail($"bundle came out empty ({why}): {url}", url));

        var info = new BundleInfos(bundle);
        bundleDict.Add(bundleName, info); // an earlier record of the same name stays in the table
        return Task.FromResult(info);
    }

    /// <summary>Opens the bundle if needed and asks for the scene (it is built at the start of the next frame).</summary>
    public static async Task LoadScene(string bundleName, string sceneName, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var info = await LoadBundle(bundleName, true);
        if (mode != LoadSceneMode.Single)
            throw Fail($"scene '{sceneName}': only single-mode loads are supported, from bundle: {BundleFolder(true) + bundleName}", BundleFolder(true) + bundleName);
        if (info.bundle is null || !info.bundle.HasScene(sceneName))
            throw Fail($"scene '{sceneName}' is not in bundle: {BundleFolder(true) + bundleName}", BundleFolder(true) + bundleName);
        SceneManager.LoadScene(sceneName);
    }

    /// <summary>False when the name is not open; otherwise drops one reference (the last one closes the bundle).</summary>
    public static bool Unload(string bundleName)
    {
        var info = bundleDict.GetValueByKey(bundleName);
        if (info is null) return false;
        info.Unload();
        return true;
    }

    /// <summary>The manifest of the read-only or writable bundle folder; throws (and logs) when it is missing or not a manifest.</summary>
    public static BundleManifest LoadMainManifest(bool isStreaming) =>
        ReadManifest(BundleFolder(isStreaming) + FolderName);

    /// <summary>The manifest file of that name in the read-only bundle folder, or null (logged).</summary>
    public static BundleManifest? LoadManifest(string name)
    {
        try { return ReadManifest(BundleFolder(true) + name); }
        catch (BundleLoadException) { return null; }
    }

    static BundleManifest ReadManifest(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw Fail($"bundle manifest could not be read ({Reason(e)}): {path}", path);
        }
        return BundleManifest.Parse(text) ?? throw Fail($"bundle manifest is not a manifest: {path}", path);
    }

    /// <summary>The text of a file below the read-only data folder, or "" when it cannot be read.</summary>
    public static string GetText(string path)
    {
        var file = InStreaming(path);
        if (file is null) return "";
        try { return File.ReadAllText(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return ""; }
    }

    /// <summary>The bytes of a file below the read-only data folder, or null when it cannot be read.</summary>
    public static byte[]? GetBytes(string path)
    {
        var file = InStreaming(path);
        if (file is null) return null;
        try { return File.ReadAllBytes(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    static string? InStreaming(string path)
    {
        var file = ContentFolders.Within(StreamingAssetsPath, path);
        if (file is null) Log.Warning($"content path '{path}' leads out of the data folder; not opened");
        return file;
    }

    /// <summary>An entry of a bundle as text (bundles hold scene files), or null.</summary>
    public static async Task<string?> LoadAsset(string bundleName, string name) =>
        (await LoadBundle(bundleName, true)).bundle?.LoadText(name);

    public static async Task<string[]> GetAllAssetNames(string bundleName) =>
        (await LoadBundle(bundleName, true)).bundle?.GetAllAssetNames() ?? Array.Empty<string>();

    /// <summary>Copies a file (path or file:// URL) to the writable data folder + <paramref name="savePath"/>, replacing it whole.</summary>
    public static bool SaveToPersistent(string url, string savePath)
    {
        if (!Request(url, out var bytes, out var error))
        {
            Log.Error($"could not fetch ({error}): {url}");
            return false;
        }
        var target = ContentFolders.Within(PersistentDataPath, savePath);
        if (target is null)
        {
            Log.Error($"save path '{savePath}' leads out of the data folder; not written");
            return false;
        }
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(target))!);
            var tmp = target + ".tmp";
            using (var f = new FileStream(tmp, FileMode.Create, FileAccess.Write))
            {
                f.Write(bytes);
                f.Flush(true);
            }
            File.Move(tmp, target, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"could not write ({Reason(e)}): {target}");
            return false;
        }
    }

    // The web-style request of the platform, for local files: plain paths and file:// URLs.
    static bool Request(string url, out byte[] bytes, out string error)
    {
        var path = url.StartsWith("file://", StringComparison.Ordinal) ? url["file://".Length..] : url;
        try
        {
            bytes = File.ReadAllBytes(path);
            error = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            bytes = Array.Empty<byte>();
            error = Reason(e);
            return false;
        }
    }

    static string Reason(Exception e) => e switch
    {
        FileNotFoundException or DirectoryNotFoundException => "no such file",
        UnauthorizedAccessException => "access denied",
        _ => e.Message,
    };

    static BundleLoadException Fail(string message, string path)
    {
        Log.Error(message);
        return new BundleLoadException(message, path);
    }

    static void Run(Action? callbacks, string what)
    {
        if (callbacks is null) return;
        foreach (var a in callbacks.GetInvocationList())
        {
            try { ((Action)a)(); }
            catch (Exception e) { Log.Exception(e, $"BundleManager.{what}"); }
        }
    }

    static void Reset()
    {
        foreach (var info in bundleDict.Values) info.bundle?.Unload();
        bundleDict = new DoubleMap<string, BundleInfos>();
        IsIinit = false;
        initAction = null;
        initFailAction = null;
        mainManifest = null;
        streamingPath = null;
        persistentPath = null;
    }
}
