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
        // Escape in play opens and closes the settings.
        DesktopKeys.OpenPauseScreen = SettingPanel.OpenOrClose;
        var file = ContentFolders.FindResourceFile(BootScenePath, ".json");
        if (file is null)
        {
            var expected = Path.Combine(ContentFolders.Resources, BootScenePath + ".json");
            return Fail($"the boot scene is missing: {expected}");
        }
        string text;
        try { text = File.ReadAllText(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Fail($"the boot scene cannot be read: {e.Message}: {file}");
        }
        if (string.IsNullOrWhiteSpace(text)) return Fail($"the boot scene is empty: {file}");
        try { using var _ = System.Text.Json.JsonDocument.Parse(text); }
        catch (System.Text.Json.JsonException e)
        {
            return Fail($"the boot scene is damaged ({e.Message}): {file}");
        }
        // Without the panel list no level can be played or left: a boot failure, not a level with no way on.
        if (PanelListProblem() is { } problem) return Fail(problem);

        var source = new JsonSceneSource();
        source.Add(BootSceneName, text, file);
        SceneManager.AddSource(source);
        if (SceneManager.LoadSceneImmediate(BootSceneName)) return true;
        return Fail($"the boot scene could not be loaded: {file}");
    }

    static bool Fail(string error)
    {
        LastError = error;
        Log.Error("boot: " + error);
        return false;
    }

    /// <summary>The screens every level needs; the panel list must name each of them.</summary>
    static readonly string[] RequiredPanels = [UIPanelType.JoystickPanel, UIPanelType.GamePanel, UIPanelType.WinPanel, UIPanelType.LosePanel];

    /// <summary>Why the panel list "UIPanelTypeJson" cannot serve, or null.</summary>
    public static string? PanelListProblem()
    {
        var text = AssetsLoader.Load<string>("UIPanelTypeJson");
        if (string.IsNullOrWhiteSpace(text)) return "the panel list UIPanelTypeJson is missing or empty";
        UIPanelInfoList? list;
        try { list = JsonUtility.FromJson<UIPanelInfoList>(text); }
        catch (Exception e) when (e is FormatException or System.Text.Json.JsonException or InvalidOperationException)
        {
            return $"the panel list UIPanelTypeJson is damaged: {e.Message}";
        }
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var info in list?.panelInfoList ?? new List<UIPanelInfo>())
        {
            if (info is null || string.IsNullOrEmpty(info.panelType)) continue;
            if (!names.Add(info.panelType)) return $"the panel list UIPanelTypeJson names '{info.panelType}' more than once";
        }
        var missing = RequiredPanels.Where(n => !names.Contains(n)).ToList();
        return missing.Count == 0 ? null : $"the panel list UIPanelTypeJson does not name {string.Join(", ", missing)}";
    }
}
