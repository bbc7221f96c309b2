/*
 * Keeps one GPU texture per sprite object and hands it out through TryGet, which loads a missing
 * or outdated one from the sprite's pixels or else from a PNG under the resources path. A cached
 * texture counts while its stored version equals the sprite's. The window must be open, because
 * loading uploads to the GPU.
 */
using System.Runtime.InteropServices;
using Raylib_cs;
using Snackhouse.Engine;
using RlImage = Raylib_cs.Image;
using RlTexture = Raylib_cs.Texture2D;

namespace Snackhouse.Engine.RaylibBackend;

/// <summary>GPU textures of sprites, uploaded on first use and again when their pixels change.</summary>
public sealed unsafe class UiTextures : IDisposable
{
    readonly Dictionary<Sprite, (RlTexture tex, int version)> cache = new(ReferenceEqualityComparer.Instance);
    readonly HashSet<Sprite> failed = new(ReferenceEqualityComparer.Instance);

    public bool TryGet(Sprite sprite, out RlTexture tex)
    {
        if (cache.TryGetValue(sprite, out var e) && e.version == sprite.version) { tex = e.tex; return true; }
        tex = default;
        // A sprite that failed is not tried again until Dispose, which spares a file lookup and a
        // warning per frame.
        if (failed.Contains(sprite) && !cache.ContainsKey(sprite)) return false;
        if (cache.TryGetValue(sprite, out e)) Raylib.UnloadTexture(e.tex);
        // The old texture is already unloaded, so its entry must go too, or Dispose would unload
        // it a second time.
        if (!Load(sprite, out tex)) { failed.Add(sprite); cache.Remove(sprite); return false; }
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        cache[sprite] = (tex, sprite.version);
        return true;
    }

    static bool Load(Sprite s, out RlTexture tex)
    {
        tex = default;
        // Four bytes per pixel: 64 by 64 needs 16384. A shorter array is passed over in favour of
        // the file.
        if (s.pixels is { } px && s.textureWidth > 0 && s.textureHeight > 0 && px.Length >= s.textureWidth * s.textureHeight * 4)
        {
            // raylib reads through a raw pointer, so the array is pinned until the upload returns.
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
                // Stores the file's size on a sprite that lacked it, which DrawImage uses for its
                // texture coordinates.
                if (s.textureWidth == 0) { s.textureWidth = tex.Width; s.textureHeight = tex.Height; }
                return true;
            }
        }
        Log.Warning($"sprite '{s.name}' has no pixels to draw");
        return false;
    }

    public void Dispose()
    {
        // Once the window is closed its GL context is gone, and unloading calls may no longer be
        // made.
        if (Raylib.IsWindowReady()) foreach (var e in cache.Values) Raylib.UnloadTexture(e.tex);
        cache.Clear();
        failed.Clear();
    }
}
