namespace Snackhouse.Game;

/// <summary>The level the player has reached, which scene plays it, and the level analytics.</summary>
public static class LevelScenes
{
    static BindableProperty<int>? _level;
    static BindableProperty<int>? _randomLevel;
    public static bool isLoadLevel;
    public const int MaxLevel = 39;

    public static BindableProperty<int> level => _level ??= new BindableProperty<int>(GameData.Level);
    public static BindableProperty<int> randomLevel => _randomLevel ??= new BindableProperty<int>(GameData.RandomLevel);

    public static bool IsLoopLevel() => level.Value > 38;
    public static int GetLevelIndex(int level) => level < 39 ? level : (level - 39) % 34 + 5;
    public static void LoadScene() { }
    public static void LoadScene(string _sceneName) { }
    public static void LevelStartedEvent() { }
    public static void LevelCompleteEvent() { }
    public static void LevelFailedEvent() { }
    public static void LevelRestartEvent() { }
}
