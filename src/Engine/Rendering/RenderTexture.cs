namespace Snackhouse.Engine;

/// <summary>A texture that cameras draw into; named ones are shared by resource name ("RenderTexture/ModelTexture0").</summary>
public sealed class RenderTexture : Texture
{
    static readonly Dictionary<string, RenderTexture> named = new(StringComparer.Ordinal);

    static RenderTexture() { ResetRegistry.Register(typeof(RenderTexture), named.Clear); }

    public RenderTexture(int width, int height)
    {
        this.width = Math.Max(1, width);
        this.height = Math.Max(1, height);
    }

    /// <summary>The render texture of that name, made at the given size on first use.</summary>
    public static RenderTexture GetNamed(string name, int width = 512, int height = 512)
    {
        if (named.TryGetValue(name, out var rt)) return rt;
        rt = new RenderTexture(width, height) { name = name };
        named[name] = rt;
        return rt;
    }

    public static bool TryGetNamed(string name, out RenderTexture texture) => named.TryGetValue(name, out texture!);
}
