/*
 * Maps engine textures to raylib handles through two caches: one for pictures, one for render
 * targets. TryGet chooses by runtime type. Pictures go to Get, which reuses the cached copy,
 * updates it in place or has Load build a new one; render textures go to GetTarget, which rebuilds
 * the target when its size changes. The caches are static, unlocked and hold GL handles, so calls
 * belong on the thread that owns the GL context, between opening the window and UnloadAll.
 */
using System.Runtime.InteropServices;
using Raylib_cs;
using ETexture = Snackhouse.Engine.Texture;
using ETexture2D = Snackhouse.Engine.Texture2D;
using ERenderTexture = Snackhouse.Engine.RenderTexture;

namespace Snackhouse.Engine.RaylibBackend;

/// <summary>
/// GPU copies of engine textures, made on first use and refreshed when the texture's version
/// changes. The UI painter draws pictures and render textures through <see cref="TryGet"/>.
/// </summary>
public static unsafe class RaylibTextures
{
    /// <summary>
    /// A failed load is cached as well, so later calls get null at once instead of reading,
    /// decoding and logging again.
    /// </summary>
    sealed class Entry { public RlTexture2D tex; public int version; public bool failed; }
    sealed class Target { public RenderTexture2D rt; public int w, h; }

    /// <summary>
    /// Keys compare by object identity, so two textures with equal contents still get separate
    /// entries.
    /// </summary>
    static readonly Dictionary<ETexture, Entry> textures = new(ReferenceEqualityComparer.Instance);
    static readonly Dictionary<ERenderTexture, Target> targets = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// The GPU texture of <paramref name="texture"/>. Render textures come out upside down
    /// (<paramref name="flipY"/> true): draw them with a negative source height.
    /// </summary>
    public static bool TryGet(ETexture? texture, out RlTexture2D gpu, out bool flipY)
    {
        gpu = default; flipY = false;
        switch (texture)
        {
            case ERenderTexture rt:
                gpu = GetTarget(rt).Texture;
                flipY = true;
                return true;
            case ETexture2D t2:
                var e = Get(t2);
                if (e is null) return false;
                gpu = e.tex;
                return true;
            default:
                return false;
        }
    }

    internal static RenderTexture2D GetTarget(ERenderTexture rt)
    {
        if (targets.TryGetValue(rt, out var t) && t.w == rt.width && t.h == rt.height) return t.rt;
        // A non-null t here means the size differs, as a missed lookup leaves it null. The old
        // handle dies now, so callers should ask again rather than keep a returned target across a
        // resize.
        if (t is not null) Raylib.UnloadRenderTexture(t.rt);
        var made = Raylib.LoadRenderTexture(rt.width, rt.height);
        Raylib.SetTextureFilter(made.Texture, TextureFilter.Bilinear);
        targets[rt] = new Target { rt = made, w = rt.width, h = rt.height };
        return made;
    }

    static Entry? Get(ETexture2D t)
    {
        if (textures.TryGetValue(t, out var e))
        {
            if (e.failed) return null;
            if (e.version == t.version) return e;
            // An in-place update needs the same size and four bytes per pixel: 64 x 32 takes at
            // least 8192 bytes. Anything else drops the GPU copy and loads afresh.
            if (t.pixels is { } px && px.Length >= e.tex.Width * e.tex.Height * 4 && e.tex.Width == t.width && e.tex.Height == t.height)
            {
                fixed (byte* p = px) Raylib.UpdateTexture(e.tex, p);
                e.version = t.version;
                return e;
            }
            Raylib.UnloadTexture(e.tex);
            textures.Remove(t);
        }
        var made = Load(t);
        e = new Entry { tex = made ?? default, version = t.version, failed = made is null };
        textures[t] = e;
        return e.failed ? null : e;
    }

    static RlTexture2D? Load(ETexture2D t)
    {
        RlTexture2D tex;
        // Raw pixels win over encoded bytes, and those over the file path. A pixel array that is
        // too short counts as absent.
        if (t.pixels is { } px && t.width > 0 && t.height > 0 && px.Length >= t.width * t.height * 4)
        {
            fixed (byte* p = px)
            {
                // The image only borrows the pinned array, so it must not go to UnloadImage; the
                // decoded image further down owns its memory and must.
                var img = new Raylib_cs.Image { Data = p, Width = t.width, Height = t.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                tex = Raylib.LoadTextureFromImage(img);
            }
        }
        else
        {
            byte[]? bytes = t.encoded;
            if (bytes is null && t.filePath is { } path)
            {
                try { bytes = File.ReadAllBytes(path); }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { Log.Error($"texture '{path}' cannot be read: {ex.Message}"); }
            }
            if (bytes is null) { Log.Warning($"texture '{t.name}' has no pixels"); return null; }
            var img = Raylib.LoadImageFromMemory(".png", bytes);
            if (img.Data == null) { Log.Error($"texture '{t.name}' cannot be decoded"); return null; }
            tex = Raylib.LoadTextureFromImage(img);
            Raylib.UnloadImage(img);
        }
        // Id 0 means GL made no texture; the null makes Get record a failure.
        if (tex.Id == 0) { Log.Error($"texture '{t.name}' cannot be uploaded"); return null; }
        Raylib.SetTextureFilter(tex, t.filterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, t.wrapMode == TextureWrapMode.Clamp ? TextureWrap.Clamp : TextureWrap.Repeat);
        return tex;
    }

    /// <summary>Frees every GPU texture (before the window closes).</summary>
    public static void UnloadAll()
    {
        // Failed entries hold a default handle, with nothing to free.
        foreach (var e in textures.Values) if (!e.failed) Raylib.UnloadTexture(e.tex);
        foreach (var t in targets.Values) Raylib.UnloadRenderTexture(t.rt);
        textures.Clear();
        targets.Clear();
    }
}
