using Snackhouse.Engine;

namespace Snackhouse.Game;

/// <summary>
/// Keeps a won level won. The level number only moves on when the win panel's NEXT is pressed, so a
/// player who closes the game on the win screen would otherwise play the same level again. The
/// host calls <see cref="KeepWonLevel"/> when the run ends: if the last win has not been moved on
/// from, the stored level becomes the one NEXT would have led to (a loop level draws its scene).
/// </summary>
public static class LevelProgress
{
    static int wonLevel;
    static bool installed;

    static LevelProgress() => ResetRegistry.Register(typeof(LevelProgress), static () => { wonLevel = 0; installed = false; });

    /// <summary>The level won last in this run and not yet moved on from, or 0.</summary>
    public static int PendingWin => wonLevel > 0 && LevelScenes.level.Value == wonLevel ? wonLevel : 0;

    /// <summary>Starts watching level ends (once per process state; the boot calls it).</summary>
    public static void Install()
    {
        if (installed) return;
        installed = true;
        GameManager.LevelEnded += static (_, win) =>
        {
            if (win) wonLevel = LevelScenes.level.Value;
        };
    }

    /// <summary>Moves the stored level on past a win the player has not moved on from. Does nothing otherwise.</summary>
    public static void KeepWonLevel()
    {
        if (PendingWin == 0) return;
        LevelScenes.AddLevel();
        if (LevelScenes.IsLoopLevel()) LevelScenes.UpdateRandomLv();
        Log.Info($"the won level {wonLevel} is kept: the next start plays level {LevelScenes.level.Value}");
        wonLevel = 0;
    }
}
