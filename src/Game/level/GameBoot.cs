namespace Snackhouse.Game;

/// <summary>
/// Start of the game in a booted engine: the start-up hook, the service data folder and the boot
/// scene (a scene file among the resources), which then opens the bundles and loads the level.
/// </summary>
public static class GameBoot
{
    public const string BootSceneName = "Boot";
    /// <summary>Resource path of the boot scene file.</summary>
    public const string BootScenePath = "Scenes/Boot";

    /// <summary>Why the last <see cref="Start"/> failed, or null.</summary>
    public static string? LastError { get; private set; }

    static GameBoot() => ResetRegistry.Register(typeof(GameBoot), static () => LastError = null);

    /// <summary>Loads the boot scene now. False (logged, reason in <see cref="LastError"/>) when its file is missing.</summary>
    public static bool Start()
    {
        LastError = null;
        ComponentRegistry.Register(typeof(GameBoot).Assembly);
        GameServices.DataFolder = static () => DataPaths.persistentDataPath;
        GameManager.OnGameStart();
        LevelProgress.Install();
        World.GetSystem<DesktopKeys>();
        var file = ContentFolders.FindResourceFile(BootScenePath, ".json");
        if (file is null)
        {
            var expected = Path.Combine(ContentFolders.Resources, BootScenePath + ".json");
            LastError = $"the boot scene is missing: {expected}";
            Log.Error("boot: " + LastError);
            return false;
        }
        var source = new JsonSceneSource();
        source.Add(BootSceneName, File.ReadAllText(file), file);
        SceneManager.AddSource(source);
        return SceneManager.LoadSceneImmediate(BootSceneName);
    }
}
