namespace Snackhouse.Game;

/// <summary>The podium ending of a kill-race level; its presence makes a level a podium level.</summary>
public class GameEndPodium : Behaviour
{
    public static GameEndPodium? Instance;
    public Transform? player;
    public Transform? ai;
    public WorldLabel? PlayerText;
    public WorldLabel? AIText;
    public Transform? one;
    public Transform? two;
    public Transform? cameraRoot;
    [NonSerialized] public bool IsGameOver;

    /// <summary>True while a live podium exists in the loaded level.</summary>
    public static bool IsPodiumLevel => IsAlive(Instance);

    public void DelaySetGameEnd(bool isWin) { }
}
