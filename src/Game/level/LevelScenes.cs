using System.Globalization;

namespace Snackhouse.Game;

/// <summary>The level the player has reached, which scene plays it, and the level analytics.</summary>
public static class LevelScenes
{
    public const string LevelBundle = "level.scene";

    static BindableProperty<int>? _level;
    static BindableProperty<int>? _randomLevel;
    public static bool isLoadLevel;
    public const int MaxLevel = 39;
    /// <summary>The scenes a loop level is drawn from.</summary>
    public const int FirstRandomScene = 6, LastRandomScene = 38;

    /// <summary>Raised when a scene load started here fails: the scene name and the reason (which ends with the bundle's path).</summary>
    public static event Action<string, string>? LoadFailed;

    static LevelScenes() => ResetRegistry.Register(typeof(LevelScenes), static () =>
    {
        _level = null;
        _randomLevel = null;
        isLoadLevel = false;
        LoadFailed = null;
    });

    // Read every frame: the observables are made in their own methods, so the lambdas' closures
    // are only allocated the once.
    public static BindableProperty<int> level => _level ?? MakeLevel();

    public static BindableProperty<int> randomLevel => _randomLevel ?? MakeRandomLevel();

    static BindableProperty<int> MakeLevel()
    {
        var p = new BindableProperty<int>(GameData.Level);
        p.OnChange += () => GameData.Level = p.Value;
        return _level = p;
    }

    static BindableProperty<int> MakeRandomLevel()
    {
        var p = new BindableProperty<int>(GameData.RandomLevel);
        p.OnChange += () => GameData.RandomLevel = p.Value;
        return _randomLevel = p;
    }

    /// <summary>Drops the values read from the store, so the next read takes the stored ones (after the store was wiped).</summary>
    public static void ForgetStored()
    {
        _level = null;
        _randomLevel = null;
    }

    public static bool IsLoopLevel() => level.Value > 38;

    public static int GetLevelIndex(int level) => level < 39 ? level : (level - 39) % 34 + 5;

    public static void UpdateRandomLv() => randomLevel.Value = Random.Range(FirstRandomScene, LastRandomScene + 1);

    /// <summary>One level on; the count stops at the largest number rather than wrapping to a negative level.</summary>
    public static void AddLevel()
    {
        if (level.Value == int.MaxValue)
        {
            Log.Warning($"level {level.Value} is the last number there is; the next level keeps it");
            return;
        }
        level.Value = level.Value + 1;
    }

    /// <summary>The scene that plays the current level: "level" + the index, or + the drawn scene for loop levels.</summary>
    public static string CurrentSceneName() =>
        "level" + (IsLoopLevel() ? randomLevel.Value : GetLevelIndex(level.Value)).ToString(CultureInfo.InvariantCulture);

    /// <summary>Starts loading the current level's scene; dropped while another load of this class is running.</summary>
    public static void LoadScene()
    {
        if (isLoadLevel) return;
        Load(CurrentSceneName());
    }

    /// <summary>Starts loading the named scene from the level bundle; dropped while another load is running.</summary>
    public static void LoadScene(string _sceneName)
    {
        if (isLoadLevel) return;
        Load(_sceneName);
    }

    static void Load(string sceneName)
    {
        isLoadLevel = true;
        Task task;
        try { task = BundleManager.LoadScene(LevelBundle, sceneName, LoadSceneMode.Single); }
        catch (Exception e) { task = Task.FromException(e); }
        if (task.IsCompleted)
        {
            Finish(task, sceneName);
            return;
        }
        // The bundle reads finish at once today; should one ever run on, look again each frame on the main thread.
        Timer? poll = null;
        poll = Timer.Register(0f, () => { }, _ =>
        {
            if (!task.IsCompleted) return;
            poll?.Cancel();
            Finish(task, sceneName);
        }, isLooped: true, useRealTime: true);
    }

    static void Finish(Task task, string sceneName)
    {
        if (task.IsFaulted || task.IsCanceled)
        {
            isLoadLevel = false;
            var e = task.Exception?.GetBaseException();
            var reason = e?.Message ?? "cancelled";
            Log.Error($"level scene '{sceneName}' could not be loaded: {reason}");
            LoadFailed?.Invoke(sceneName, reason);
            return;
        }
        // The scene is built at the start of the next frame: the load runs until then.
        if (!SceneManager.IsLoadPending)
        {
            isLoadLevel = false;
            return;
        }
        void Done(Scene s)
        {
            SceneManager.sceneLoaded -= Done;
            isLoadLevel = false;
        }
        SceneManager.sceneLoaded += Done;
    }

    // ---- analytics ----------------------------------------------------------------------------

    public static void LevelStartedEvent() => Send(LevelEventKind.Started, ProgressionStatus.Start);
    public static void LevelCompleteEvent() => Send(LevelEventKind.Complete, ProgressionStatus.Complete);
    public static void LevelFailedEvent() => Send(LevelEventKind.Failed, ProgressionStatus.Fail);
    public static void LevelRestartEvent() => Send(LevelEventKind.Restart, null);

    /// <summary>"Level" and the level number with at least three digits: Level007, Level123, Level1234.</summary>
    public static string ProgressionName(int level) => "Level" + level.ToString("000", CultureInfo.InvariantCulture);

    /// <summary>"Snack" when the level's local player is a snack, else "Child".</summary>
    public static string RoleName() => GameManager.Current?.localPlayer is { IsSnack: true } ? "Snack" : "Child";

    static void Send(LevelEventKind kind, ProgressionStatus? status)
    {
        int lv = level.Value;
        var parameters = new Dictionary<string, object>(StringComparer.Ordinal)
        {
            ["level"] = lv,
            ["ABtest"] = GameManager.abConfig.ab_experiment_group,
        };
        try { GameServices.Publisher.LogLevelEvent(kind, parameters); }
        catch (Exception e) { Log.Exception(e, "publisher level event"); }
        if (status is not ProgressionStatus s) return;
        try { GameServices.Analytics.ProgressionEvent(s, ProgressionName(lv), RoleName()); }
        catch (Exception e) { Log.Exception(e, "progression event"); }
    }
}
