using Snackhouse.Engine;

namespace Snackhouse.Game;

/// <summary>
/// Base of the managers that exist once per scene, reached through <see cref="Instance"/>.
/// A copy placed in a scene lives and dies with it; one made by <see cref="Instance"/> survives scene loads.
/// </summary>
public class Singleton<T> : Behaviour where T : Singleton<T>, new()
{
    static T? _instance;
    static bool applicationIsQuitting;

    // The engine runs on one thread, so no lock: this getter is on many per-frame paths.
    static Singleton() => ResetRegistry.Register(typeof(Singleton<T>), static () =>
    {
        _instance = null;
        applicationIsQuitting = false;
    });

    /// <summary>
    /// The live instance: the stored one while it is alive, else the first active one in the loaded
    /// scenes, else a new persistent object.
    /// </summary>
    public static T Instance
    {
        get
        {
            // A destroyed copy (its scene was unloaded) must not block finding the next scene's copy.
            var live = _instance;
            if (EngineObject.IsAlive(live)) return live!;
            _instance = EngineObject.FindObjectOfType<T>();
            if (_instance is null)
            {
                var go = new GameObject("(singleton) " + typeof(T).FullName);
                _instance = go.AddComponent<T>();
                DontDestroyOnLoad(go);
            }
            return _instance;
        }
    }

    /// <summary>True once an instance of <typeparamref name="T"/> has been destroyed.</summary>
    public static bool IsDestroy() => applicationIsQuitting;

    protected override void OnDestroy()
    {
        applicationIsQuitting = true;
        // The next look-up finds the next scene's copy; until then nothing keeps this one alive.
        if (ReferenceEquals(_instance, this)) _instance = null;
    }
}
