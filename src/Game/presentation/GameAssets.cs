using System.Globalization;
using System.Runtime.CompilerServices;

namespace Snackhouse.Game;

/// <summary>
/// The asset resolver of scene and prefab files. Everything the content names is made by code from
/// its path, so the content folder stays small and the builder and the game agree by construction:
/// <list type="bullet">
/// <item>"Mesh/{Cube|Sphere|Cylinder|Capsule|Torus|Cone|RoundedBox|Hemisphere}", unit-sized primitives; a "Fat" suffix adds the fatness blend shape;</item>
/// <item>"Mesh/Floor/{Planks|Tiles|Grass}/{W}x{D}" (centimetres), a floor with coloured boards or tiles;</item>
/// <item>"Mat/{shader}/{RRGGBBAA}[/{texture path}]", a material of that shader, colour and texture;</item>
/// <item>"Anim/{Child|Snack|Parent|Animal}", the animator controllers of <see cref="CharacterAnimations"/>;</item>
/// <item>"Sprite/{picture path}", a picture for images over a PNG of the resources folder;</item>
/// <item>"Buff/Speed", the speed pick-up's buff; textures (PNG) and sounds (WAV) from the resources folder.</item>
/// </list>
/// Installed on load and again after every <see cref="World.Reset"/>.
/// </summary>
public sealed class GameAssets : IAssetResolver
{
    public static readonly GameAssets Instance = new();

    // Read for every asset field of every scene load: a path already made is found without the lock.
    readonly System.Collections.Concurrent.ConcurrentDictionary<string, Asset?> byPath = new(StringComparer.Ordinal);
    readonly Dictionary<Asset, string> pathOf = new(ReferenceEqualityComparer.Instance);
    readonly object gate = new();

#pragma warning disable CA2255
    [ModuleInitializer]
    internal static void InstallOnLoad() => Install();
#pragma warning restore CA2255

    static bool hooked;

    /// <summary>Makes this the scene files' resolver and registers the picture and sound loaders (idempotent).</summary>
    public static void Install()
    {
        // Scene and prefab files name the game's components.
        ComponentRegistry.Register(typeof(GameAssets).Assembly);
        SceneFile.Assets = Instance;
        if (hooked) return;
        hooked = true;
        // SceneFile clears its resolver on reset; its handler was registered first (touched above).
        ResetRegistry.Register(typeof(GameAssets), () => SceneFile.Assets = Instance);
        Resources.RegisterLoader<Texture2D>(full => File.Exists(full + ".png") ? Texture2D.FromFile(full + ".png") : null, ".png");
        Resources.RegisterLoader<AudioClip>(full => File.Exists(full + ".wav") ? AudioClip.FromWav(File.ReadAllBytes(full + ".wav"), Path.GetFileName(full)) : null, ".wav");
    }

    public Asset? Load(string path, Type type)
    {
        if (!byPath.TryGetValue(path, out var a))
        {
            lock (gate)
            {
                if (!byPath.TryGetValue(path, out a))
                {
                    try { a = Create(path); }
                    catch (Exception e) when (e is FormatException or ArgumentException or OverflowException)
                    {
                        Log.Error($"asset '{path}': {e.Message}");
                        a = null;
                    }
                    // pathOf first: a reader that finds the asset by path can also name it.
                    if (a is not null) pathOf[a] = path;
                    byPath[path] = a;
                }
            }
        }
        if (a is null || !type.IsInstanceOfType(a)) return null;
        return a;
    }

    /// <summary>Names an asset made elsewhere (the content builder's pictures) so files can point at it.</summary>
    public void Register(Asset asset, string path)
    {
        lock (gate)
        {
            byPath[path] = asset;
            pathOf[asset] = path;
        }
    }

    public string? PathOf(Asset asset)
    {
        lock (gate) return pathOf.TryGetValue(asset, out var p) ? p : null;
    }

    /// <summary>Typed shortcut of <see cref="Load"/>; logs and gives null when the path names nothing.</summary>
    public static T? Get<T>(string path) where T : Asset
    {
        var a = Instance.Load(path, typeof(T)) as T;
        if (a is null) Log.Warning($"asset '{path}' ({typeof(T).Name}) not found");
        return a;
    }

    public static Mesh Mesh(string kind) => Get<Mesh>("Mesh/" + kind)!;

    public static Material Mat(string shader, Color c, string? texture = null) =>
        Get<Material>("Mat/" + shader + "/" + Hex(c) + (texture is null ? "" : "/" + texture))!;

    public static string Hex(Color c) => string.Create(CultureInfo.InvariantCulture,
        $"{B(c.r):X2}{B(c.g):X2}{B(c.b):X2}{B(c.a):X2}");

    static int B(float v) => Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    Asset? Create(string path)
    {
        var parts = path.Split('/');
        switch (parts[0])
        {
            case "Mesh": return MakeMesh(parts, path);
            case "Mat": return MakeMaterial(parts);
            case "Anim": return parts.Length == 2 ? CharacterAnimations.Create(parts[1]) : null;
            case "Sprite" when parts.Length > 1:
                return Sprite.FromResource(path[(parts[0].Length + 1)..]);
            case "Buff" when path == "Buff/Speed":
                return new ScriptableSpeedBuff { name = "Speed", Duration = 5f, SpeedIncrease = 0.5f, durationStackedType = DurationStackedType.Reset };
        }
        // Pictures and sounds come from the resources folder.
        return (Asset?)Resources.Load<Texture2D>(path) ?? Resources.Load<AudioClip>(path);
    }

    static Mesh? MakeMesh(string[] parts, string path)
    {
        if (parts.Length == 4 && parts[1] == "Floor") return FloorMesh(parts[2], parts[3]);
        if (parts.Length != 2) return null;
        var kind = parts[1];
        bool fat = kind.EndsWith("Fat", StringComparison.Ordinal);
        if (fat) kind = kind[..^3];
        Mesh? m = kind switch
        {
            "Cube" => MeshBuilder.Cube(1f),
            "Sphere" => MeshBuilder.Sphere(0.5f, 18, 12),
            "Cylinder" => MeshBuilder.Cylinder(0.5f, 1f, 18),
            "Capsule" => MeshBuilder.Capsule(0.25f, 1f, 14),
            "Torus" => MeshBuilder.Torus(0.35f, 0.15f, 24, 12),
            "Cone" => MeshBuilder.Cone(0.5f, 1f, 18),
            "RoundedBox" => MeshBuilder.RoundedBox(Vector3.One, 0.15f, 2),
            "Hemisphere" => Hemisphere(),
            _ => null,
        };
        if (m is null) return null;
        m.name = path;
        if (fat) MeshBuilder.AddFatness(m, 0.22f);
        return m;
    }

    /// <summary>The upper half of a unit sphere with a flat bottom (bun tops, ice-cream scoops, hair).</summary>
    static Mesh Hemisphere()
    {
        var s = MeshBuilder.Sphere(0.5f, 18, 12);
        var v = s.vertices;
        for (int i = 0; i < v.Length; i++) if (v[i].Y < 0f) v[i] = v[i] with { Y = 0f };
        s.RecalculateBounds();
        return s;
    }

    static Mesh? FloorMesh(string kind, string size)
    {
        var wd = size.Split('x');
        if (wd.Length != 2) return null;
        float w = int.Parse(wd[0], CultureInfo.InvariantCulture) / 100f, d = int.Parse(wd[1], CultureInfo.InvariantCulture) / 100f;
        if (w <= 0 || d <= 0 || w > 100 || d > 100) return null;
        var b = new MeshBuilder();
        var tile = MeshBuilder.Plane(1f, 1f, 1);
        switch (kind)
        {
            case "Planks":
            {
                const float plank = 0.3f;
                int n = Math.Max(1, (int)MathF.Ceiling(w / plank));
                for (int i = 0; i < n; i++)
                {
                    float x0 = -w / 2 + i * plank, x1 = MathF.Min(w / 2, x0 + plank);
                    // Boards break at staggered lengths, shades alternate a little.
                    float cut = d * (0.35f + 0.3f * ((i * 7) % 5) / 4f);
                    float shade = 0.9f + 0.1f * ((i * 3) % 4) / 3f;
                    AddPlank(b, tile, x0, x1, -d / 2, -d / 2 + cut, shade);
                    AddPlank(b, tile, x0, x1, -d / 2 + cut, d / 2, 1.9f - shade);
                }
                break;
            }
            case "Tiles":
            case "Grass":
            {
                float t = kind == "Tiles" ? 0.5f : 1f;
                int nx = Math.Max(1, (int)MathF.Ceiling(w / t)), nz = Math.Max(1, (int)MathF.Ceiling(d / t));
                for (int i = 0; i < nx; i++)
                    for (int j = 0; j < nz; j++)
                    {
                        float x0 = -w / 2 + i * t, z0 = -d / 2 + j * t;
                        float x1 = MathF.Min(w / 2, x0 + t), z1 = MathF.Min(d / 2, z0 + t);
                        float shade = (i + j) % 2 == 0 ? 1f : 0.86f;
                        if (kind == "Grass") shade = 0.92f + 0.08f * (((i * 5 + j * 3) % 4) / 3f);
                        AddPlank(b, tile, x0, x1, z0, z1, shade);
                    }
                break;
            }
            default: return null;
        }
        return b.ToMesh("Floor/" + kind);
    }

    static void AddPlank(MeshBuilder b, Mesh tile, float x0, float x1, float z0, float z1, float shade)
    {
        const float gap = 0.012f;
        var size = new Vector3(MathF.Max(0.01f, x1 - x0 - gap), 1f, MathF.Max(0.01f, z1 - z0 - gap));
        b.Add(tile, new Vector3((x0 + x1) / 2, 0f, (z0 + z1) / 2), Quaternion.Identity, size, new Color(shade, shade, shade, 1f));
    }

    static Material? MakeMaterial(string[] parts)
    {
        if (parts.Length < 3) return null;
        var shader = Shader.Find(parts[1]);
        if (shader is null) return null;
        var hex = parts[2];
        if (hex.Length != 8) throw new FormatException($"colour '{hex}' is not RRGGBBAA");
        var c = Color.FromHex("#" + hex);
        var m = new Material(shader) { name = string.Join('/', parts) };
        // The colour goes where the shader's own colour is: walls fade "_MainColor", snacks tint "_DiffuseColor" on top.
        m.SetColor(shader.HasProperty("_MainColor") ? "_MainColor" : "_Color", c);
        if (parts.Length > 3)
        {
            var texPath = string.Join('/', parts, 3, parts.Length - 3);
            var tex = Instance.Load(texPath, typeof(Texture2D));
            if (tex is not null)
            {
                m.SetTexture(shader.HasProperty("_DiffuseTex") ? "_DiffuseTex" : "_MainTex", (Texture)tex);
            }
        }
        return m;
    }
}
