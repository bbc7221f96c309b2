namespace Snackhouse.Game;

/// <summary>
/// Finds the level's <see cref="GameManager"/> without creating one (the singleton's Instance would make a
/// persistent manager in scenes that have none, such as showcases). Looks again at most once per frame.
/// </summary>
internal static class LevelLookup
{
    static GameManager? cached;
    static int lookedUpFrame = -1;

    static LevelLookup() => ResetRegistry.Register(typeof(LevelLookup), static () => { cached = null; lookedUpFrame = -1; });

    public static GameManager? Manager
    {
        get
        {
            if (EngineObject.IsAlive(cached)) return cached;
            if (lookedUpFrame == Time.frameCount) return null;
            lookedUpFrame = Time.frameCount;
            cached = EngineObject.FindObjectOfType<GameManager>();
            return cached;
        }
    }
}
