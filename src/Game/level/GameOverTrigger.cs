namespace Snackhouse.Game;

/// <summary>
/// The scene's binding of its game-over cut: when the child has won the level (eaten it clean), the
/// cut of the <see cref="GameOverAnimation"/> on the same object runs, once.
/// </summary>
public class GameOverTrigger : Behaviour
{
    [NonSerialized] Action<GameManager, bool>? onEnded;
    [NonSerialized] bool fired;

    protected override void OnEnable()
    {
        onEnded ??= OnLevelEnded;
        GameManager.LevelEnded += onEnded;
    }

    protected override void OnDisable()
    {
        if (onEnded is not null) GameManager.LevelEnded -= onEnded;
    }

    void OnLevelEnded(GameManager gm, bool won)
    {
        if (!won || fired || gm.localPlayer is { IsSnack: true }) return;
        fired = true;
        var cut = GetComponent<GameOverAnimation>();
        if (cut is null) Log.Warning($"{name}: GameOverTrigger has no GameOverAnimation to run");
        else cut.OnGameOver();
    }
}
