using System.Numerics;
using Snackhouse.Engine;

namespace Snackhouse.Game.Tests.Hud;

/// <summary>A character with no behaviour of its own: a child unless made a snack.</summary>
public sealed class HudCharacter : BaseControl { }

/// <summary>
/// A level in code for the world-space HUD: a level controller, characters, and the HUD's templates
/// ("ChargeUI", "Circle", "Arrow", the flag pictures) served as resources.
/// </summary>
public sealed class HudScene : IDisposable
{
    public const float Dt = 1f / 60f;

    public readonly GameManager gm;
    public readonly Dictionary<string, GameObject> templates = new();
    public readonly Dictionary<string, int> loads = new();
    public Texture2D[]? flags;
    public readonly List<string> warnings = new(), errors = new();
    readonly Action<LogLevel, string> sink;

    public HudScene(params string[] omit)
    {
        World.Reset();
        Log.WriteToConsole = false;
        sink = (level, msg) =>
        {
            if (level == LogLevel.Warning) warnings.Add(msg);
            if (level == LogLevel.Error) errors.Add(msg);
        };
        Log.AddSink(sink);
        flags = Enumerable.Range(0, 7)
            .Select(i => new Texture2D(4, 2) { name = ((Country)i).ToString() }).ToArray();
        AssetsLoader.Provider = (path, type) =>
        {
            if (type == typeof(Texture2D[]) && path == CountryManager.FlagFolder) return flags;
            if (type != typeof(GameObject) || !templates.TryGetValue(path, out var t)) return null;
            loads[path] = loads.GetValueOrDefault(path) + 1;
            return t;
        };
        MakeTemplates();
        foreach (var o in omit) templates.Remove(o);
        // The controller wakes the player's marker manager: the templates must be in reach first.
        gm = new GameObject("GameManager").AddComponent<GameManager>();
        gm.GameSpeed = 1f;
    }

    void MakeTemplates()
    {
        var bar = Template("ChargeUI");
        bar.AddComponent<WorldLabel>().fill = 0f;
        new GameObject("fill").transform.SetParent(bar.transform, false);
        bar.AddComponent<ChargeBarView>();
        Template("Circle").transform.rotation = Rotation.Euler(0f, 30f, 0f);
        Template("Arrow").transform.rotation = Rotation.Euler(180f, 0f, 0f);
    }

    public void Dispose() => Log.RemoveSink(sink);

    /// <summary>A template parked under an inactive holder, so it never wakes, served at <paramref name="path"/>.</summary>
    public GameObject Template(string path)
    {
        var holder = new GameObject("templates:" + path);
        holder.SetActive(false);
        EngineObject.DontDestroyOnLoad(holder); // like the engine's prefab templates
        var t = new GameObject(path);
        t.transform.SetParent(holder.transform, false);
        templates[path] = t;
        return t;
    }

    public HudCharacter Character(string name, Vector3 at, bool snack = false)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        var c = go.AddComponent<HudCharacter>();
        c.IsSnack = snack;
        return c;
    }

    public static void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Step(Dt);
    }

    public static void Run(float seconds) => Step((int)MathF.Round(seconds / Dt));
}
