namespace Snackhouse.Engine;

/// <summary>
/// A shader and named property values. A property is present when the shader declares it or once it
/// has been set. The drawn colour is the product of "_Color", "_MainColor" and "_DiffuseColor"
/// (those present); the drawn texture is "_DiffuseTex", else "_MainTex". A material whose drawn
/// alpha is below 1 draws in the transparent pass, sorted back to front.
/// </summary>
public sealed class Material : Asset
{
    Shader shaderRef;
    int queueOverride = -1;
    readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    readonly Dictionary<string, Texture?> textures = new(StringComparer.Ordinal);

    /// <summary>Bumped on every change; the backend compares it.</summary>
    public int version { get; private set; }

    public Material() : this(Shader.Default) { }
    public Material(string shaderName) : this(Shader.Find(shaderName) ?? Shader.Default) { }

    public Material(Shader shader)
    {
        shaderRef = shader ?? Shader.Default;
        name = shaderRef.name;
        ApplyDefaults();
    }

    /// <summary>A copy of <paramref name="source"/> (the instance a renderer makes for itself).</summary>
    public Material(Material source)
    {
        shaderRef = source.shaderRef;
        name = source.name;
        CopyPropertiesFromMaterial(source);
    }

    public Shader shader
    {
        get => shaderRef;
        set
        {
            if (value is null) return;
            shaderRef = value;
            // Properties the new shader declares appear with defaults; set values are kept.
            foreach (var (k, v) in value.defaultColors) colors.TryAdd(k, v);
            foreach (var (k, v) in value.defaultFloats) floats.TryAdd(k, v);
            foreach (var k in value.textureNames) textures.TryAdd(k, null);
            version++;
        }
    }

    public int renderQueue
    {
        get => queueOverride >= 0 ? queueOverride : shaderRef.renderQueue;
        set { queueOverride = value; version++; }
    }

    public Color color { get => GetColor("_Color"); set => SetColor("_Color", value); }
    public Texture? mainTexture { get => EffectiveTexture(); set => SetTexture(textures.ContainsKey("_DiffuseTex") ? "_DiffuseTex" : "_MainTex", value); }

    public bool HasProperty(string property) =>
        colors.ContainsKey(property) || floats.ContainsKey(property) || textures.ContainsKey(property);

    public Color GetColor(string property) => colors.TryGetValue(property, out var c) ? c : Color.clear;
    public void SetColor(string property, Color value) { colors[property] = value; version++; }
    public float GetFloat(string property) => floats.TryGetValue(property, out var f) ? f : 0f;
    public void SetFloat(string property, float value) { floats[property] = value; version++; }
    public int GetInt(string property) => (int)GetFloat(property);
    public void SetInt(string property, int value) => SetFloat(property, value);
    public Texture? GetTexture(string property) => textures.TryGetValue(property, out var t) ? t : null;
    public void SetTexture(string property, Texture? value) { textures[property] = value; version++; }

    public IReadOnlyDictionary<string, Color> colorProperties => colors;
    public IReadOnlyDictionary<string, float> floatProperties => floats;
    public IReadOnlyDictionary<string, Texture?> textureProperties => textures;

    public void CopyPropertiesFromMaterial(Material source)
    {
        colors.Clear(); floats.Clear(); textures.Clear();
        foreach (var (k, v) in source.colors) colors[k] = v;
        foreach (var (k, v) in source.floats) floats[k] = v;
        foreach (var (k, v) in source.textures) textures[k] = v;
        queueOverride = source.queueOverride;
        version++;
    }

    /// <summary>The colour the backend draws with.</summary>
    public Color EffectiveColor()
    {
        var c = Color.white;
        if (colors.TryGetValue("_Color", out var a)) c *= a;
        if (colors.TryGetValue("_MainColor", out var m)) c *= m;
        if (colors.TryGetValue("_DiffuseColor", out var d)) c *= d;
        return c;
    }

    public Texture? EffectiveTexture() =>
        textures.TryGetValue("_DiffuseTex", out var d) && d is not null ? d :
        textures.TryGetValue("_MainTex", out var m) ? m : null;

    /// <summary>Drawn in the transparent pass: a transparent queue or a drawn alpha below 1.</summary>
    public bool isTransparent => renderQueue >= 2500 || EffectiveColor().a < 0.999f;

    void ApplyDefaults()
    {
        foreach (var (k, v) in shaderRef.defaultColors) colors[k] = v;
        foreach (var (k, v) in shaderRef.defaultFloats) floats[k] = v;
        foreach (var k in shaderRef.textureNames) textures[k] = null;
    }
}
