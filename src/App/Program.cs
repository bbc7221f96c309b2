using Snackhouse.Engine;

namespace Snackhouse.App;

public static class Program
{
    /// <summary>The name of the scene booted when no game boot is plugged in.</summary>
    public const string EmptySceneName = "Empty";

    /// <summary>
    /// The game's start-up. The headless runner calls it after the engine is booted and the data
    /// folder prepared; the window runner calls it (through <see cref="BootGame"/>) once the
    /// window is up. It must load the first scene. The game's level boot replaces the default
    /// (which loads an empty scene) by assigning this before <see cref="Run"/>.
    /// </summary>
    public static Action<AppOptions> Boot = BootEmptyScene;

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
            return WindowRunner.Run(new WindowOptions { frames = o.frames ?? 0, seconds = o.seconds ?? 0f, screenshotPath = o.screenshot, demo = o.demo });
        }
        finally
        {
            PlayerPrefs.Save();
            LogFile.Close();
        }
    }

    /// <summary>Boots the game with this run's options (for the window runner).</summary>
    public static void BootGame() => Boot(Options);

    /// <summary>Starts the log file and applies --level, once the data folder is configured.</summary>
    internal static void PrepareData(AppOptions o)
    {
        LogFile.Open();
        Log.Info($"snackhouse: data folder {DataPaths.persistentDataPath}, content {DataPaths.contentPath}");
        if (o.level is int level) PlayerPrefs.SetInt("Level", level);
    }

    static void BootEmptyScene(AppOptions o)
    {
        SceneManager.RegisterScene(EmptySceneName, static _ => { });
        HeadlessHost.LoadScene(EmptySceneName);
    }
}
