namespace Snackhouse.Game;

/// <summary>
/// The boot scene's component: starts the outside services, opens the content bundles and loads the
/// level the player has reached. Its object is kept across scene loads.
/// </summary>
public class _LevelStart : Behaviour
{
    /// <summary>The on-screen debug console, copied into the scene when the stored "ShowDebug" is 1.</summary>
    public GameObject? debugConsole;

    /// <summary>Why the boot could not load a level (the message ends with the path at fault), or null.</summary>
    public static string? BootError { get; private set; }

    /// <summary>Raised when the bundles cannot be opened or the first level scene cannot be loaded.</summary>
    public static event Action<string>? BootFailed;

    static _LevelStart() => ResetRegistry.Register(typeof(_LevelStart), static () => { BootError = null; BootFailed = null; });

    protected override void Awake()
    {
        DontDestroyOnLoad(gameObject);
        if (GameData.ShowDebug == 1)
        {
            debugConsole ??= AssetsLoader.Load<GameObject>(LogConsole.ResourcePath);
            if (debugConsole is not null) Instantiate(debugConsole);
        }
        gameObject.AddComponent<MyUI.DebugPanelKey>();

        // The advert façade exists before the publisher kit starts: its start-up steps hang on the kit's notice.
        _ = AdsManager.Instance;
        var kit = GameServices.Publisher;
        if (!kit.IsInitialized)
        {
            kit.Initialized += static () => Log.Info("publisher kit: initialisation finished");
            kit.Initialize();
        }
        if (!kit.IsMediationInitialized)
        {
            kit.OnMediationReady(static () => { });
            kit.InitializeMediation();
        }
        Time.targetFrameRate = 60;
        GameServices.Device.InitVibration();
        _ = LoadSequence();
    }

    async Task LoadSequence()
    {
        try { await BundleManager.Init(); }
        catch (Exception e)
        {
            Fail("the content bundles could not be opened: " + e.Message);
            return;
        }
        LevelScenes.LoadFailed += OnFirstLoadFailed;
        LevelScenes.LoadScene();
        LevelScenes.LoadFailed -= OnFirstLoadFailed;
    }

    static void OnFirstLoadFailed(string scene, string reason) => Fail($"level scene '{scene}' could not be loaded: {reason}");

    static void Fail(string message)
    {
        BootError = message;
        Log.Error("boot: " + message);
        var handlers = BootFailed;
        if (handlers is null) return;
        foreach (var h in handlers.GetInvocationList())
        {
            try { ((Action<string>)h)(message); }
            catch (Exception e) { Log.Exception(e, "_LevelStart.BootFailed"); }
        }
    }
}
