using Snackhouse.Engine;
using Snackhouse.Game;

namespace Snackhouse.App;

public static class Program
{
    /// <summary>The name of the scene booted when no game boot is plugged in.</summary>
    public const string EmptySceneName = "Empty";

    /// <summary>
    /// The game's start-up. The headless runner calls it after the engine is booted and the data
    /// folder prepared; the window runner calls it (through <see cref="BootGame"/>) once the
    /// window is up. It must load the first scene: by default the game's boot scene, which opens
    /// the bundles and loads the level reached.
    /// </summary>
    public static Action<AppOptions> Boot = BootLevels;

    /// <summary>The options of this run, for the window runner and the game boot.</summary>
    public static AppOptions Options { get; private set; } = new();

    public static int Main(string[] args)
    {
        var parsed = AppOptions.Parse(args);
        if (parsed.help)
        {
            Console.Out.Write(AppOptions.Usage);
            return 0;
        }
        if (parsed.error is not null)
        {
            Console.Error.WriteLine($"snackhouse: {parsed.error}");
            Console.Error.Write(AppOptions.Usage);
            return 2;
        }
        return Run(parsed.options!);
    }

    public static int Run(AppOptions o)
    {
        Options = o;
        if (o.headless) return HeadlessRunner.Run(o);

        DataPaths.Configure(o.dataDir, o.contentDir);
        if (o.seed is int seed) Engine.Random.InitState(seed);
        PrepareData(o);
        try
        {
            return WindowRunner.Run(new WindowOptions
            {
                frames = o.frames ?? 0,
                seconds = o.seconds ?? 0f,
                screenshotPath = o.screenshot,
                demo = o.demo,
                onStart = o.demo ? null : BootGame,
            });
        }
        finally
        {
            PlayerPrefs.Save();
            LogFile.Close();
        }
    }

    /// <summary>Boots the game with this run's options (for the window runner).</summary>
    public static void BootGame() => Boot(Options);

    /// <summary>Starts the log file and applies --level (drawing the scene of a loop level), once the data folder is configured.</summary>
    internal static void PrepareData(AppOptions o)
    {
        if (o.report) LevelReport.RouteLogToStderr();
        LogFile.Open();
        Log.Info($"snackhouse: data folder {DataPaths.persistentDataPath}, content {DataPaths.contentPath}");
        if (o.level is int level)
        {
            PlayerPrefs.SetInt("Level", level);
            // A loop level plays a drawn scene, as when the win panel moves on to one.
            if (level > 38) LevelScenes.UpdateRandomLv();
        }
    }

    /// <summary>
    /// Boots the game through its boot scene. A boot that cannot load a level ends a headless run
    /// with exit code 3 and puts the reason on the window's screen.
    /// </summary>
    public static void BootLevels(AppOptions o)
    {
        ContentFolders.Root = DataPaths.contentPath;
        if (o.report) new LevelReport(Console.Out).Attach();
        if (o.autoplay) Autoplay.Install(o.seed ?? 0);
        _LevelStart.BootFailed += message => BootFailed(o, message);
        if (!GameBoot.Start()) BootFailed(o, GameBoot.LastError ?? "the boot scene could not be loaded");
    }

    /// <summary>Exit code of a headless run whose boot could not load a level.</summary>
    public const int BootFailedExitCode = 3;

    static void BootFailed(AppOptions o, string message)
    {
        if (o.headless)
        {
            Console.Error.WriteLine("snackhouse: " + message);
            HeadlessHost.RequestQuit(BootFailedExitCode);
            return;
        }
        var screen = World.TryGetSystem<BootErrorScreen>() ?? World.GetSystem<BootErrorScreen>();
        screen.message = message;
    }

    static void BootEmptyScene(AppOptions o)
    {
        SceneManager.RegisterScene(EmptySceneName, static _ => { });
        HeadlessHost.LoadScene(EmptySceneName);
    }
}
