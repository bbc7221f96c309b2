using System.Runtime.InteropServices;
using Raylib_cs;
using Snackhouse.Engine;
using RlImage = Raylib_cs.Image;
using RlTexture = Raylib_cs.Texture2D;

namespace Snackhouse.Engine.RaylibBackend;

/// <summary>
/// GPU textures of sprites, uploaded on first use and again when their pixels change. Small pictures
/// are also copied into one shared atlas page: UI quads that all sample one texture stay one draw call,
/// where each change of texture would start another (and a draw call is dear under software GL).
/// </summary>
public sealed unsafe class UiTextures : IDisposable
{
    readonly Dictionary<Sprite, (RlTexture tex, int version)> cache = new(ReferenceEqualityComparer.Instance);
    readonly HashSet<Sprite> failed = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<Sprite, (Rect uv, int version)> placed = new(ReferenceEqualityComparer.Instance);
    readonly HashSet<Sprite> unplaceable = new(ReferenceEqualityComparer.Instance);
    UiAtlas? atlas;
    RlTexture page;
    Rect white;

    /// <summary>Pictures up to this size in either direction go into the atlas.</summary>
    public const int AtlasMaxPicture = 256;
    public const int AtlasSize = 2048, AtlasPadding = 2;

    /// <summary>
    /// The texture to draw <paramref name="sprite"/> from, and where its whole picture lies in it (texture
    /// coordinates, rows from the top): in the atlas page when it fits, else its own texture and the unit rectangle.
    /// </summary>
    public bool TryGetPicture(Sprite sprite, out RlTexture tex, out Rect uv)
    {
        uv = new Rect(0, 0, 1, 1);
        if (!TryGet(sprite, out tex)) return false;
        if (placed.TryGetValue(sprite, out var p) && p.version == sprite.version) { tex = page; uv = p.uv; return true; }
        if (unplaceable.Contains(sprite) || tex.Width > AtlasMaxPicture || tex.Height > AtlasMaxPicture || !EnsurePage()) return true;
        if (!Place(sprite, tex.Width, tex.Height, out var at)) { unplaceable.Add(sprite); return true; }
        placed[sprite] = (at, sprite.version);
        tex = page; uv = at;
        return true;
    }

    /// <summary>A white spot in the atlas page, so untextured quads can join the same draw call; false before the page exists.</summary>
    public bool TryGetWhite(out RlTexture tex, out Rect uv)
    {
        tex = page; uv = white;
        return atlas is not null;
    }

    bool EnsurePage()
    {
        if (atlas is not null) return true;
        var img = Raylib.GenImageColor(AtlasSize, AtlasSize, new Raylib_cs.Color((byte)0, (byte)0, (byte)0, (byte)0));
        page = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        if (!Raylib.IsTextureValid(page)) { page = default; return false; }
        Raylib.SetTextureFilter(page, TextureFilter.Bilinear);
        atlas = new UiAtlas(AtlasSize, AtlasPadding);
        // The first cell is white; its centre is sampled, far from any neighbour.
        const int w = 4;
        var px = new byte[w * w * 4];
        Array.Fill(px, (byte)255);
        if (!Upload(px, w, w, out var r)) { white = new Rect(0, 0, 0, 0); return true; }
        white = new Rect(r.x + r.width * 0.5f, r.y + r.height * 0.5f, 0, 0);
        return true;
    }

    bool Place(Sprite s, int w, int h, out Rect uv)
    {
        uv = default;
        if (s.pixels is { } px && s.textureWidth == w && s.textureHeight == h && px.Length >= w * h * 4) return Upload(px, w, h, out uv);
        if (string.IsNullOrEmpty(s.texturePath)) return false;
        var full = Path.Combine(DataPaths.resourcesPath, s.texturePath + ".png");
        if (!File.Exists(full)) return false;
        var img = Raylib.LoadImage(full);
        try
        {
            if (img.Width != w || img.Height != h || img.Data == null) return false;
            Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            return Upload(new ReadOnlySpan<byte>(img.Data, w * h * 4), w, h, out uv);
        }
        finally { Raylib.UnloadImage(img); }
    }

    bool Upload(ReadOnlySpan<byte> px, int w, int h, out Rect uv)
    {
        uv = default;
        if (!atlas!.TryPlace(w, h, out int x, out int y)) return false;
        int p = AtlasPadding, bw = w + 2 * p, bh = h + 2 * p;
        var block = new byte[bw * bh * 4];
        UiAtlas.CopyPadded(px, w, h, p, block);
        fixed (byte* b = block) Raylib.UpdateTextureRec(page, new Rectangle(x - p, y - p, bw, bh), b);
        uv = new Rect((float)x / AtlasSize, (float)y / AtlasSize, (float)w / AtlasSize, (float)h / AtlasSize);
        return true;
    }

    public bool TryGet(Sprite sprite, out RlTexture tex)
    {
        if (cache.TryGetValue(sprite, out var e) && e.version == sprite.version) { tex = e.tex; return true; }
        tex = default;
        if (failed.Contains(sprite) && !cache.ContainsKey(sprite)) return false;
        if (cache.TryGetValue(sprite, out e)) Raylib.UnloadTexture(e.tex);
        if (!Load(sprite, out tex)) { failed.Add(sprite); cache.Remove(sprite); return false; }
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        cache[sprite] = (tex, sprite.version);
        return true;
    }

    static bool Load(Sprite s, out RlTexture tex)
    {
        tex = default;
        if (s.pixels is { } px && s.textureWidth > 0 && s.textureHeight > 0 && px.Length >= s.textureWidth * s.textureHeight * 4)
        {
            fixed (byte* p = px)
            {
                var img = new RlImage { Data = p, Width = s.textureWidth, Height = s.textureHeight, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                tex = Raylib.LoadTextureFromImage(img);
            }
            return Raylib.IsTextureValid(tex);
        }
        if (!string.IsNullOrEmpty(s.texturePath))
        {
            var full = Path.Combine(DataPaths.resourcesPath, s.texturePath + ".png");
            if (!File.Exists(full)) { Log.Warning($"sprite '{s.name}': no picture at {s.texturePath}.png"); return false; }
            tex = Raylib.LoadTexture(full);
            if (Raylib.IsTextureValid(tex))
            {
                if (s.textureWidth == 0) { s.textureWidth = tex.Width; s.textureHeight = tex.Height; }
                return true;
            }
        }
        Log.Warning($"sprite '{s.name}' has no pixels to draw");
        return false;
    }

    public void Dispose()
    {
        if (Raylib.IsWindowReady())
        {
            foreach (var e in cache.Values) Raylib.UnloadTexture(e.tex);
            if (atlas is not null) Raylib.UnloadTexture(page);
        }
        cache.Clear();
        failed.Clear();
        placed.Clear();
        unplaceable.Clear();
        atlas = null;
    }
}
