using System.Runtime.InteropServices;
using Snackhouse.App.Demo;
using Snackhouse.Engine;
using Snackhouse.Engine.RaylibBackend;
using Snackhouse.Game;

namespace Snackhouse.App;

public static class Program
{
    /// <summary>The name of the scene booted when no game boot is plugged in.</summary>
    public const string EmptySceneName = "Empty";

    /// <summary>
    /// The game's start-up, run once the host is booted and the data folder prepared (headless at
    /// once, in the window once it is up). It must load the first scene: by default the game's boot
    /// scene, which opens the bundles and loads the level reached.
    /// </summary>
    public static Action<AppOptions> Boot = BootLevels;

    /// <summary>The options of this run, for the game boot.</summary>
    public static AppOptions Options { get; private set; } = new();

    // The --report writer of this run, if any (for the quit line).
    static LevelReport? report;
    // Set when the boot could not load a level: a window run then ends with the content exit code.
    static bool bootFailed;

    public static int Main(string[] args)
    {
        StartupTimeline.Mark("runtime");
        var parsed = AppOptions.Parse(args);
        if (parsed.help)
        {
            Console.Out.Write(AppOptions.Usage);
            return ExitCodes.Done;
        }
        if (parsed.error is not null)
        {
            Console.Error.WriteLine($"snackhouse: {parsed.error}");
            Console.Error.Write(AppOptions.Usage);
            return ExitCodes.BadCommandLine;
        }
        return Run(parsed.options!);
    }

    public static int Run(AppOptions o)
    {
        Options = o;
        report = null;
        bootFailed = false;
        if (DataFolderGuard.Take(DataPaths.ResolveDataDir(o.dataDir), o.headless) is int refused) return refused;
        // Ctrl+C and a polite kill end the run as closing the window does: after the frame, saved, reported.
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, StopAfterFrame);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, StopAfterFrame);
        try { return o.headless ? HeadlessRunner.Run(o) : RunWindow(o); }
        finally { DataFolderGuard.Release(); }
    }

    static void StopAfterFrame(PosixSignalContext context)
    {
        context.Cancel = true;
        Host.RequestQuit(ExitCodes.Done);
    }

    static int RunWindow(AppOptions o)
    {
        StartupJitProfile.Start(DataPaths.ResolveDataDir(o.dataDir));
        var host = new WindowHost(new WindowSettings
        {
            frames = o.frames ?? 0,
            seconds = o.seconds ?? 0f,
            maxFps = o.maxFps,
            screenshotPath = o.screenshot,
        });
        // The boot reads its settings through the serializer: its first-use cost is paid meanwhile.
        _ = JsonUtility.Prepare();
        int code;
        try
        {
            // The host boots and the game loads its first scene on a second thread while the window opens.
            code = host.Run(() =>
            {
                host.Boot(o.dataDir, o.contentDir, o.seed);
                PrepareData(o);
            }, o.demo ? StartDemo : BootGame);
            if (code == ExitCodes.Done && bootFailed) code = ExitCodes.ContentFailed;
        }
        catch (Exception e)
        {
            Log.Exception(e, "window run");
            code = ExitCodes.RunFailed;
        }
        finally
        {
            EndRun(host);
            host.Shutdown();
        }
        return code;
    }

    /// <summary>The end of every run: the level a won level leads to is kept, and --report gets its quit line.</summary>
    internal static void EndRun(Host host)
    {
        try { LevelProgress.KeepWonLevel(); }
        catch (Exception e) { Log.Exception(e, "keeping the won level"); }
        report?.WriteQuit(host.Frames, Time.unscaledTime, host.FramesPerSecond, World.TryGetSystem<RaylibRenderer>()?.stats);
    }

    /// <summary>Loads the renderer and UI showcase scene (--demo).</summary>
    public static void StartDemo()
    {
        DemoScene.ExtraContent ??= DemoUi.Build;
        DemoScene.Register();
        SceneManager.LoadScene(DemoScene.Name);
    }

    /// <summary>Boots the game with this run's options.</summary>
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
    /// with <see cref="ExitCodes.ContentFailed"/> and puts the reason on the window's screen.
    /// </summary>
    public static void BootLevels(AppOptions o)
    {
        if (o.report) (report = new LevelReport(Console.Out)).Attach();
        if (o.autoplay) Autoplay.Install(o.seed ?? 0);
        _LevelStart.BootFailed += message => BootFailed(o, message);
        if (!GameBoot.Start()) BootFailed(o, GameBoot.LastError ?? "the boot scene could not be loaded");
    }

    static void BootFailed(AppOptions o, string message)
    {
        bootFailed = true;
        if (o.headless)
        {
            Console.Error.WriteLine("snackhouse: " + message);
            Host.RequestQuit(ExitCodes.ContentFailed);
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
