namespace Snackhouse.Engine;

/// <summary>
/// A shader by name: which material properties it has, how it is lit and in which pass it draws.
/// The backend owns the GPU programs; this is the shared description. Global colours and floats
/// ("_XRayColor", ...) are read by every shader.
/// </summary>
public sealed class Shader : Asset
{
    public const int QueueOpaque = 2000, QueueTransparent = 3000;

    static readonly Dictionary<string, Shader> byName = new(StringComparer.Ordinal);
    static readonly Dictionary<string, Color> globalColors = new(StringComparer.Ordinal);
    static readonly Dictionary<string, float> globalFloats = new(StringComparer.Ordinal);

    internal readonly Dictionary<string, Color> defaultColors = new(StringComparer.Ordinal);
    internal readonly Dictionary<string, float> defaultFloats = new(StringComparer.Ordinal);
    internal readonly HashSet<string> textureNames = new(StringComparer.Ordinal);

    /// <summary>Queue a material of this shader draws in unless it sets its own.</summary>
    public int renderQueue { get; private set; } = QueueOpaque;
    /// <summary>No lighting: the colour is drawn as it is.</summary>
    public bool unlit { get; private set; }
    /// <summary>Objects drawn with it also show as an "_XRayColor" silhouette where walls hide them.</summary>
    public bool xray { get; private set; }

    /// <summary>Default of "_XRayColor" until the game sets it: a soft blue.</summary>
    public static readonly Color DefaultXRayColor = new(0.35f, 0.6f, 1f, 0.85f);

    static Shader()
    {
        Register("Standard", QueueOpaque, false, false, c: new[] { "_Color" }, t: new[] { "_MainTex" });
        Register("Matcap", QueueOpaque, false, false, c: new[] { "_DiffuseColor", "_Color" }, t: new[] { "_DiffuseTex" });
        Register("Matcap_XRay", QueueOpaque, false, true, c: new[] { "_DiffuseColor", "_Color" }, t: new[] { "_DiffuseTex" });
        Register("Wall", QueueOpaque, false, false, c: new[] { "_MainColor", "_Color" }, t: new[] { "_MainTex" });
        Register("Transparent", QueueTransparent, false, false, c: new[] { "_MainColor", "_Color" }, t: new[] { "_MainTex" });
        Register("Unlit", QueueOpaque, true, false, c: new[] { "_Color" }, t: new[] { "_MainTex" });
        Register("Particle", QueueTransparent, true, false, c: new[] { "_Color" }, t: new[] { "_MainTex" });
        var post = Register("PostProcess", QueueOpaque, true, false, c: Array.Empty<string>(), t: new[] { "_MainTex" });
        post.defaultFloats["_ColorMul"] = 1f;
        ResetRegistry.Register(typeof(Shader), ResetGlobals);
        ResetGlobals();
    }

    Shader(string name) { this.name = name; }

    static Shader Register(string name, int queue, bool unlit, bool xray, string[] c, string[] t)
    {
        var s = new Shader(name) { renderQueue = queue, unlit = unlit, xray = xray };
        foreach (var p in c) s.defaultColors[p] = Color.white;
        foreach (var p in t) s.textureNames.Add(p);
        byName[name] = s;
        return s;
    }

    /// <summary>The shader of that name, or null with a warning.</summary>
    public static Shader? Find(string name)
    {
        if (name is not null && byName.TryGetValue(name, out var s)) return s;
        Log.Warning($"shader '{name}' not found");
        return null;
    }

    /// <summary>"Standard", the shader of materials made without one.</summary>
    public static Shader Default => byName["Standard"];

    public static IEnumerable<string> Names => byName.Keys;

    public bool HasProperty(string property) =>
        defaultColors.ContainsKey(property) || defaultFloats.ContainsKey(property) || textureNames.Contains(property);

    public static void SetGlobalColor(string name, Color value) => globalColors[name] = value;
    public static Color GetGlobalColor(string name) => globalColors.TryGetValue(name, out var c) ? c : Color.clear;
    public static void SetGlobalFloat(string name, float value) => globalFloats[name] = value;
    public static float GetGlobalFloat(string name) => globalFloats.TryGetValue(name, out var f) ? f : 0f;

    static void ResetGlobals()
    {
        globalColors.Clear();
        globalFloats.Clear();
        globalColors["_XRayColor"] = DefaultXRayColor;
    }
}
