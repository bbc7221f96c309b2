/*
 * Pins down the engine's material, shader, renderer and texture rules through their public calls.
 * Materials are built from a shader, a name or another material, then read back property by
 * property or through the combined EffectiveColor and EffectiveTexture. Renderer tests attach
 * components to new game objects, so they depend on the static World, as do the shader globals.
 * The collection attribute keeps these tests from running alongside others that touch that shared
 * state.
 */
using Snackhouse.Engine;

namespace Snackhouse.Engine.Tests.Rendering;

[Collection("World")]
public class MaterialTests
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so this runs before each one and clears
    /// objects and shader globals left by the last.
    /// </summary>
    public MaterialTests() => World.Reset();

    [Theory]
    [InlineData("Wall", "_MainColor", true)]
    [InlineData("Wall", "_DiffuseColor", false)]
    [InlineData("Matcap", "_DiffuseColor", true)]
    [InlineData("Matcap", "_DiffuseTex", true)]
    [InlineData("Matcap", "_MainColor", false)]
    [InlineData("Standard", "_Color", true)]
    [InlineData("PostProcess", "_ColorMul", true)]
    public void ShadersDeclareTheirProperties(string shader, string property, bool has)
    {
        var m = new Material(Shader.Find(shader)!);
        Assert.Equal(has, m.HasProperty(property));
    }

    [Fact]
    public void UnknownShaderIsNullWithAWarning()
    {
        // Compared as a difference, because the counter is static and may already hold warnings
        // from earlier tests.
        int before = Log.WarningCount;
        Assert.Null(Shader.Find("NoSuchShader"));
        Assert.Equal(before + 1, Log.WarningCount);
    }

    [Fact]
    public void SettingAnUndeclaredPropertyAddsIt()
    {
        var m = new Material("Standard");
        Assert.False(m.HasProperty("_Glow"));
        // Reading a colour that was not declared gives clear instead of throwing.
        Assert.Equal(Color.clear, m.GetColor("_Glow"));
        m.SetColor("_Glow", Color.red);
        Assert.True(m.HasProperty("_Glow"));
        Assert.Equal(Color.red, m.GetColor("_Glow"));
        // A negative value must come back unchanged, so the setter may not clamp at zero.
        m.SetFloat("_ColorMul", -0.5f);
        Assert.Equal(-0.5f, m.GetFloat("_ColorMul"));
    }

    [Fact]
    public void FadedWallAlphaMakesItTransparentAndCopiesStayIndependent()
    {
        var wall = new Material("Wall");
        Assert.False(wall.isTransparent);
        var copy = new Material(wall);
        // Transparency follows the alpha of the wall's own colour property; lowering it on the
        // copy must not reach the source.
        copy.SetColor("_MainColor", copy.GetColor("_MainColor").WithAlpha(0.5f));
        Assert.True(copy.isTransparent);
        Assert.False(wall.isTransparent);
        Assert.Equal(1f, wall.GetColor("_MainColor").a);
    }

    [Fact]
    public void EffectiveColourMultipliesTheColourProperties()
    {
        var m = new Material("Matcap");
        m.SetColor("_DiffuseColor", new Color(0.5f, 1f, 1f));
        m.SetColor("_Color", new Color(1f, 0.5f, 1f, 0.5f));
        // Component by component: red 0.5 * 1, green 1 * 0.5, blue 1 * 1, alpha 1 * 0.5.
        var c = m.EffectiveColor();
        Assert.Equal(new Color(0.5f, 0.5f, 1f, 0.5f), c);
    }

    [Fact]
    public void TexturePropertiesAndDrawnTexture()
    {
        var m = new Material("Matcap");
        var t = new Texture2D(2, 2) { name = "dirty" };
        m.SetTexture("_DiffuseTex", t);
        Assert.Same(t, m.GetTexture("_DiffuseTex"));
        Assert.Same(t, m.EffectiveTexture());
        Assert.Null(m.GetTexture("_Missing"));
    }

    [Fact]
    public void RendererMaterialIsAnInstanceCopyOnFirstAccess()
    {
        var shared = new Material("Wall");
        var a = new GameObject("a").AddComponent<MeshRenderer>();
        var b = new GameObject("b").AddComponent<MeshRenderer>();
        a.sharedMaterial = shared; b.sharedMaterial = shared;
        // The first read clones the shared material and the renderer keeps that clone, so the
        // second read below returns the same object.
        var own = a.material!;
        Assert.NotSame(shared, own);
        Assert.Same(own, a.material);
        own.SetColor("_MainColor", Color.red);
        Assert.Equal(Color.white, b.sharedMaterial!.GetColor("_MainColor"));
        Assert.Same(shared, b.sharedMaterial);
    }

    [Fact]
    public void XRayComesFromTheFlagOrTheShader()
    {
        var r = new GameObject("c").AddComponent<MeshRenderer>();
        r.sharedMaterial = new Material("Matcap");
        Assert.False(r.drawsXRay);
        // The flag is still unset here, so the shader alone must turn x-ray on; the shader is put
        // back below so that the flag is then tested alone.
        r.material!.shader = Shader.Find("Matcap_XRay")!;
        Assert.True(r.drawsXRay);
        r.material!.shader = Shader.Find("Matcap")!;
        r.xray = true;
        Assert.True(r.drawsXRay);
    }

    [Fact]
    public void GlobalColoursResetWithTheWorld()
    {
        Shader.SetGlobalColor("_XRayColor", Color.green);
        Assert.Equal(Color.green, Shader.GetGlobalColor("_XRayColor"));
        World.Reset();
        Assert.Equal(Shader.DefaultXRayColor, Shader.GetGlobalColor("_XRayColor"));
    }

    [Fact]
    public void NamedRenderTexturesAreShared()
    {
        var a = RenderTexture.GetNamed("RenderTexture/ModelTexture0", 256, 256);
        // The name is the key: a later lookup may leave the size out and still gets the texture
        // made above.
        Assert.Same(a, RenderTexture.GetNamed("RenderTexture/ModelTexture0"));
        Assert.Equal(256, a.width);
        Assert.NotSame(a, RenderTexture.GetNamed("RenderTexture/ModelTexture1"));
    }

    [Fact]
    public void PngSizeIsReadAndGarbageRejected()
    {
        // Signature, header chunk length and name, then big-endian width 0,0,1,0 = 256 and height
        // 0,0,0,64 = 64. The data stops there, so the size has to come from the header without
        // decoding pixels.
        var png = new byte[] { 137, 80, 78, 71, 13, 10, 26, 10, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R', 0, 0, 1, 0, 0, 0, 0, 64 };
        var t = Texture2D.FromPng(png, "p")!;
        Assert.Equal((256, 64), (t.width, t.height));
        Assert.Null(Texture2D.FromPng(new byte[] { 1, 2, 3 }, "bad"));
    }

    [Fact]
    public void PixelsCountRowsFromTheBottom()
    {
        var t = new Texture2D(2, 2);
        t.SetPixel(0, 0, Color.red);
        Assert.Equal(Color.red, t.GetPixel(0, 0));
        // Row 1, column 0 of a two-wide picture at four bytes a pixel is byte 8, the red channel.
        Assert.Equal(255, t.pixels![(1 * 2 + 0) * 4]); // bottom row is the last row in memory
    }
}
