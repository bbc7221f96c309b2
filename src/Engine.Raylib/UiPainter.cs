/*
 * Paints the canvas layers in screen pixels through raylib's 2D batch, walking each layer's tree
 * twice per frame. Paint first has CollectText hand the texts' characters to the font cache, then
 * loads the font and renews the shared text measurer, so that DrawNode can lay out and draw with
 * complete glyph data. DrawNode draws a node's graphics, then its children, then its caret. Alpha
 * travels down as a parameter, while the press mapping (affK, affO) and the clip stack are fields
 * that a node puts back before it returns. Shapes are computed in local, y-up units and turned
 * into y-down pixels by ToScreen.
 */
using System.Numerics;
using Raylib_cs;
using Snackhouse.Engine;
using EColor = Snackhouse.Engine.Color;
using EImage = Snackhouse.Engine.Image;
using RlColor = Raylib_cs.Color;
using RlTexture = Raylib_cs.Texture2D;

namespace Snackhouse.Engine.RaylibBackend;

/// <summary>Hands the painter a GPU texture for a texture asset or a render texture name (the renderer provides it).</summary>
public delegate bool UiTextureResolver(Asset? texture, string name, out RlTexture gpuTexture, out bool flipY);

/// <summary>
/// Draws every canvas over the 3D frame, bottom layer first: images (sprites, nine-slices, linear and
/// radial fills, rounded boxes), raw images, texts with outlines, input carets; canvas-group alpha,
/// mask clipping with the scissor, and the pressed shrink of buttons. Runs inside BeginDrawing.
/// </summary>
public sealed unsafe partial class UiPainter : EngineSystem
{
    /// <summary>After the 3D renderer (order 1000), so the UI is on top.</summary>
    public const int PaintOrder = SystemOrder.PaintUi;
    public override int Order => PaintOrder;

    /// <summary>Set by the renderer so raw images can show render textures and textures.</summary>
    public static UiTextureResolver? textureResolver;

    readonly List<Canvas> layers = new(8);
    /// <summary>
    /// Scratch points of the radial fill, reused between images so that a fill needs no new list.
    /// </summary>
    readonly List<Vector2> fan = new(16);
    /// <summary>
    /// An entry is already cut to the one below it, so the top entry alone is the scissor in force.
    /// </summary>
    readonly Stack<(int x, int y, int w, int h)> clips = new();
    /// <summary>
    /// Raw images already reported as having no texture, so the warning is logged once per image
    /// and not once per frame.
    /// </summary>
    readonly HashSet<RawImage> warnedRaw = new(ReferenceEqualityComparer.Instance);
    FontCache? fonts;
    UiTextures? textures;
    /// <summary>
    /// The measurer this painter published in TextLayout.measurer, kept so Shutdown can tell
    /// whether the shared one is still its own.
    /// </summary>
    FontMeasurer? measurer;

    // Current press-scale mapping applied to world points before the flip to screen: p*k + o.
    float affK = 1f;
    Vector2 affO;
    /// <summary>
    /// Screen height taken at the start of Paint; ToScreen needs it for the flip, so nothing may be
    /// drawn before it is set.
    /// </summary>
    float screenH;

    /// <summary>
    /// Created on first read, so merely touching the property starts the font. Shutdown clears the
    /// field, and a read after that builds a new cache.
    /// </summary>
    public FontCache Fonts => fonts ??= new FontCache(Snackhouse.Engine.Font.defaultFont.fullPath);

    /// <summary>Starts reading and rasterising the font on a worker thread now, so the first frame finds it ready.</summary>
    public void PrepareFonts() => _ = Fonts;

    public override void Render()
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        Paint();
        // Added to the counter in raw Stopwatch ticks, not milliseconds; without a RaylibRenderer
        // in the world the measurement is dropped.
        if (World.TryGetSystem<RaylibRenderer>() is { } r) r.stats.uiTicks += System.Diagnostics.Stopwatch.GetTimestamp() - t0;
    }

    void Paint()
    {
        if (!Raylib.IsWindowReady() || !RenderSwitches.Draws(RenderPasses.Ui)) return;
        textures ??= new UiTextures();
        screenH = Screen.height;
        UICanvasOrder.GetLayers(layers);

        // Pass 1: every character about to be drawn must be in the atlas.
        for (int i = 0; i < layers.Count; i++) CollectText(layers[i].transform, layers[i].transform);
        // Has to follow the collecting pass, so the characters just required are known, and
        // precede the measurer, which is built from the loaded font.
        Fonts.EnsureLoaded();
        // A changed generation means the measurer was built from earlier font data. It is replaced
        // before any layout below, so that line widths and drawn glyphs agree.
        if (measurer is null || measurer.generation != Fonts.generation)
        {
            measurer = new FontMeasurer(Fonts);
            TextLayout.measurer = measurer;
        }

        for (int i = 0; i < layers.Count; i++)
        {
            var root = layers[i].transform;
            if (!root.gameObject.activeInHierarchy) continue;
            // A layer starts with no press mapping, so a canvas nested under a pressed button in
            // another layer does not shrink with it.
            affK = 1f; affO = Vector2.Zero;
            // The walk of the enclosing layer stops at this root and never passes its alpha down,
            // so the groups above the root are looked up here.
            float alpha = root.parent is null ? 1f : UITree.GroupAlpha(root.parent);
            DrawNode(root, root, alpha);
        }
        // Submits the quads still queued before the scissor is switched off.
        Rlgl.DrawRenderBatchActive();
        while (clips.Count > 0) clips.Pop();
        Raylib.EndScissorMode();
    }

    public override void Shutdown()
    {
        fonts?.Dispose(); fonts = null;
        textures?.Dispose(); textures = null;
        // Another painter may have published its own measurer since; that one is left in place.
        if (TextLayout.measurer == measurer) TextLayout.measurer = null!;
        measurer = null;
    }

    /// <summary>
    /// Stops at inactive nodes and nested layers just as DrawNode does, but ignores alpha and node
    /// type. It may therefore require characters of a faded text that is not drawn, never fewer
    /// than DrawNode needs.
    /// </summary>
    void CollectText(Transform node, Transform layerRoot)
    {
        var go = node.gameObject;
        if (!go.activeInHierarchy) return;
        // A nested layer has its own entry in the list and is walked from there. The root is
        // exempt, otherwise a layer's walk could end at its first node.
        if (node != layerRoot && UICanvasOrder.StartsOwnLayer(node)) return;
        var t = UITree.GetEnabled<Text>(go);
        if (t is not null) Fonts.Require(t.text);
        for (int i = 0; i < node.childCount; i++) CollectText(node.GetChild(i), layerRoot);
    }

    // ---- traversal --------------------------------------------------------------------------

    void DrawNode(Transform node, Transform layerRoot, float alpha)
    {
        var go = node.gameObject;
        if (!go.activeInHierarchy) return;
        // Without this a nested canvas would be painted twice, once here and once at its own place
        // in the layer order.
        if (node != layerRoot && UICanvasOrder.StartsOwnLayer(node)) return;
        var group = UITree.GetEnabled<CanvasGroup>(go);
        // Groups multiply down the tree: 0.5 inside 0.5 gives 0.25. A group that ignores its
        // parents starts again from its own value, 0.5.
        if (group is not null) alpha = group.ignoreParentGroups ? group.alpha : alpha * group.alpha;
        // About half of one 8-bit alpha step. The return ends the whole subtree, descendants that
        // ignore parent groups included.
        if (alpha <= 0.002f) return;
        if (node is not RectTransform rt) return;

        // Saved so that the shrink reaches this node and its children but not the siblings drawn
        // next.
        float savedK = affK; var savedO = affO;
        var sel = UITree.GetEnabled<Selectable>(go);
        if (sel is not null && sel.currentPressScale != 1f)
        {
            // Scaling about the centre keeps the centre still. With k = 1, o = 0, centre x = 100
            // and s = 0.9, the offset becomes 10 and k becomes 0.9, so x = 100 maps to 90 + 10 =
            // 100. The offset is updated first because it needs the outer k.
            var c = rt.GetWorldRect().center;
            float s = sel.currentPressScale;
            // q = c + (p - c) s, then the outer mapping.
            affO = affO + c * (1f - s) * affK;
            affK *= s;
        }

        var mask = UITree.GetEnabled<Mask>(go);
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Graphic g || !g.isActiveAndEnabled) continue;
            // Hides the graphics on the mask's own node; the children are still drawn below.
            if (mask is not null && !mask.showMaskGraphic) continue;
            DrawGraphic(g, rt, alpha);
        }

        bool clip = UITree.Clips(go);
        // Pushed after the node's own graphics, which are therefore not cut by its rectangle, and
        // popped after the caret, which is.
        if (clip) PushClip(rt);
        for (int i = 0; i < node.childCount; i++) DrawNode(node.GetChild(i), layerRoot, alpha);
        var field = UITree.GetEnabled<InputField>(go);
        // Drawn after the children, so the caret lies over the field's text when that is a child.
        if (field is not null && field.caretVisible) DrawCaret(field, alpha);
        if (clip) PopClip();

        // The early returns above come before the mapping is touched, so this single restore is
        // enough.
        affK = savedK; affO = savedO;
    }

    /// <summary>
    /// Applies the press mapping, then flips y: with a screen height of 720 and no press, world
    /// (100, 50) lands at pixel (100, 670).
    /// </summary>
    Vector2 ToScreen(Vector2 world)
    {
        var p = world * affK + affO;
        return new Vector2(p.X, screenH - p.Y);
    }

    Vector2 LocalToScreen(in Matrix4x4 m, float x, float y) => ToScreen(Vector2.Transform(new Vector2(x, y), m));

    /// <summary>
    /// The scissor is an upright rectangle, so a rotated node clips to the bounding box of its four
    /// mapped corners. Edges are rounded outwards to keep partly covered pixels.
    /// </summary>
    void PushClip(RectTransform rt)
    {
        rt.GetWorldCorners(out var a, out var b, out var c, out var d);
        var s0 = ToScreen(a); var s1 = ToScreen(b); var s2 = ToScreen(c); var s3 = ToScreen(d);
        var mn = Vector2.Min(Vector2.Min(s0, s1), Vector2.Min(s2, s3));
        var mx = Vector2.Max(Vector2.Max(s0, s1), Vector2.Max(s2, s3));
        int x0 = (int)MathF.Floor(mn.X), y0 = (int)MathF.Floor(mn.Y), x1 = (int)MathF.Ceiling(mx.X), y1 = (int)MathF.Ceiling(mx.Y);
        if (clips.Count > 0)
        {
            // Cuts the new rectangle to the enclosing one: a clip from x 80 to 130 inside one from
            // 0 to 100 becomes 80 to 100.
            var p = clips.Peek();
            x0 = Math.Max(x0, p.x); y0 = Math.Max(y0, p.y);
            x1 = Math.Min(x1, p.x + p.w); y1 = Math.Min(y1, p.y + p.h);
        }
        // Rectangles that do not overlap would give a negative size; zero clips everything
        // instead.
        var r = (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        clips.Push(r);
        // raylib submits its queued batch when the scissor changes, so quads issued earlier keep
        // the clip they were drawn under.
        Raylib.BeginScissorMode(r.Item1, r.Item2, r.Item3, r.Item4);
    }

    void PopClip()
    {
        clips.Pop();
        // raylib keeps no stack of scissors, so the enclosing rectangle has to be set again by
        // hand.
        if (clips.Count == 0) Raylib.EndScissorMode();
        else { var p = clips.Peek(); Raylib.BeginScissorMode(p.x, p.y, p.w, p.h); }
    }

    /// <summary>
    /// Rounds to the nearest byte, so 0.5 becomes 128, and clamps values outside 0 to 1. The group
    /// alpha scales the alpha channel alone; the colour is not premultiplied.
    /// </summary>
    static RlColor ToRl(EColor c, float alpha) => new(
        (byte)Math.Clamp((int)(c.r * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.g * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.b * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.a * alpha * 255f + 0.5f), 0, 255));

    // ---- graphics ---------------------------------------------------------------------------

    void DrawGraphic(Graphic g, RectTransform rt, float alpha)
    {
        switch (g)
        {
            case EImage img: DrawImage(img, rt, alpha); break;
            case RawImage raw: DrawRaw(raw, rt, alpha); break;
            case Text text: DrawText(text, rt, alpha); break;
        }
    }

    /// <summary>
    /// The cases are tested in order: fills first, then images without a usable texture, then
    /// nine-slices, and a plain quad for what is left. An image whose sprite fails to load is still
    /// drawn, in flat colour.
    /// </summary>
    void DrawImage(EImage img, RectTransform rt, float alpha)
    {
        var color = ToRl(img.drawColor, alpha);
        if (color.A == 0) return;
        var m = rt.localToWorldMatrix;
        var r = img.GetDrawingRect();
        RlTexture tex = default;
        bool hasTex = img.sprite is not null && textures!.TryGet(img.sprite, out tex);
        Rect uv = new(0, 0, 1, 1);
        if (hasTex)
        {
            var tr = img.sprite!.textureRect;
            float tw = MathF.Max(1, img.sprite.textureWidth), th = MathF.Max(1, img.sprite.textureHeight);
            // The sprite does not know its picture size, so the uploaded texture's size is used
            // and the whole picture shown. A true 1 by 1 picture also lands here, with the same
            // result.
            if (tw <= 1 && th <= 1) { tw = tex.Width; th = tex.Height; tr = new Rect(0, 0, tw, th); }
            // Sprite rects count from the bottom; texture rows from the top.
            uv = new Rect(tr.x / tw, 1f - (tr.y + tr.height) / th, tr.width / tw, tr.height / th);
        }

        if (img.type == EImage.Type.Filled)
        {
            if (img.fillMethod == EImage.FillMethod.Radial360)
            {
                ImageGeometry.RadialFan(r, img.fillOrigin, img.fillClockwise, img.fillAmount, fan);
                // Fewer than three points form no triangle, so there is nothing to fill.
                if (fan.Count < 3) return;
                // Textured triangles go through the quad batch (a triangle is a quad with a repeated corner),
                // since starting another primitive mode drops the bound texture.
                Rlgl.CheckRenderBatchLimit(4 * fan.Count);
                Rlgl.SetTexture(hasTex ? tex.Id : Rlgl.GetTextureIdDefault());
                Rlgl.Begin(DrawMode.Quads);
                Rlgl.Color4ub(color.R, color.G, color.B, color.A);
                // A fan of n points makes n - 2 triangles. Five points give (0,2,1), (0,3,2) and
                // (0,4,3), each with its last corner doubled: 12 vertices, within the 20 reserved
                // above.
                for (int i = 1; i + 1 < fan.Count; i++)
                {
                    // Screen space is y-down, so list each triangle counter-clockwise there.
                    Vert(m, r, uv, fan[0]); Vert(m, r, uv, fan[i + 1]); Vert(m, r, uv, fan[i]); Vert(m, r, uv, fan[i]);
                }
                Rlgl.End();
                Rlgl.SetTexture(0);
                return;
            }
            var part = ImageGeometry.LinearFill(r, img.fillMethod, img.fillOrigin, img.fillAmount);
            if (part.width <= 0 || part.height <= 0) return;
            // The texture rectangle is cut in the same proportion as the shape, so a bar uncovers
            // its picture instead of squeezing it.
            Quad(m, part, SubUv(uv, r, part), hasTex ? tex.Id : 0, color);
            return;
        }

        if (!hasTex)
        {
            if (img.rounded) { RoundedBox(m, r, img.cornerRadius, color); return; }
            Quad(m, r, uv, 0, color);
            return;
        }

        // Without borders the nine cells would amount to one stretched picture, which the plain
        // quad below draws directly.
        if (img.type == EImage.Type.Sliced && img.sprite!.border != Vector4.Zero) { Sliced(img, m, r, uv, tex, color); return; }
        Quad(m, r, uv, tex.Id, color);
    }

    /// <summary>
    /// Finds the texture area belonging to a part of the box. For a box 200 wide with uv 0 to 1, a
    /// part covering the left 50 gets u 0 to 0.25. The whole must have a size above zero, since
    /// both sizes are divisors.
    /// </summary>
    static Rect SubUv(Rect uv, Rect whole, Rect part)
    {
        float u0 = uv.x + (part.x - whole.x) / whole.width * uv.width;
        float u1 = uv.x + (part.xMax - whole.x) / whole.width * uv.width;
        // uv.y is the top row of the picture; local y grows upwards.
        float v0 = uv.y + (whole.yMax - part.yMax) / whole.height * uv.height;
        float v1 = uv.y + (whole.yMax - part.y) / whole.height * uv.height;
        return new Rect(u0, v0, u1 - u0, v1 - v0);
    }

    void Vert(in Matrix4x4 m, Rect r, Rect uv, Vector2 local)
    {
        float u = uv.x + (local.X - r.x) / r.width * uv.width;
        float v = uv.y + (r.yMax - local.Y) / r.height * uv.height;
        var s = LocalToScreen(m, local.X, local.Y);
        // rlgl attaches the current texture coordinate to the next vertex, so the coordinate has
        // to come first.
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(s.X, s.Y);
    }

    /// <summary>A textured quad over a local rectangle; uv.y is the top row.</summary>
    void Quad(in Matrix4x4 m, Rect r, Rect uv, uint texId, RlColor color)
    {
        // The four corners are mapped one by one, so rotated and scaled nodes come out right.
        var tl = LocalToScreen(m, r.xMin, r.yMax);
        var bl = LocalToScreen(m, r.xMin, r.yMin);
        var br = LocalToScreen(m, r.xMax, r.yMin);
        var tr = LocalToScreen(m, r.xMax, r.yMax);
        // May submit the batch, so it runs before the quad begins and the four vertices stay
        // together.
        Rlgl.CheckRenderBatchLimit(4);
        // Id 0 stands for no picture: the default white texture lets the vertex colour show
        // unchanged.
        Rlgl.SetTexture(texId == 0 ? Rlgl.GetTextureIdDefault() : texId);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        // Counter-clockwise as seen on the screen, the same winding as the radial fill; with
        // rlgl's usual culling the reverse order would not show.
        Rlgl.TexCoord2f(uv.x, uv.y); Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.TexCoord2f(uv.x, uv.y + uv.height); Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.TexCoord2f(uv.x + uv.width, uv.y + uv.height); Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.TexCoord2f(uv.x + uv.width, uv.y); Rlgl.Vertex2f(tr.X, tr.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    void Sliced(EImage img, in Matrix4x4 m, Rect r, Rect uv, RlTexture tex, RlColor color)
    {
        var s = img.sprite!;
        var tr = s.textureRect;
        float ppu = MathF.Max(s.pixelsPerUnit, 1e-4f);
        // Borders: left, bottom, right, top in pixels; in local units they shrink to fit a small box.
        float l = s.border.X / ppu, b = s.border.Y / ppu, rr = s.border.Z / ppu, t = s.border.W / ppu;
        // Each axis shrinks by its own factor: borders of 30 and 30 in a box 40 wide are scaled by
        // 2/3 to 20 each, which leaves no room for the middle column.
        float fx = l + rr > r.width ? r.width / (l + rr) : 1f, fy = b + t > r.height ? r.height / (b + t) : 1f;
        l *= fx; rr *= fx; b *= fy; t *= fy;
        Span<float> xs = stackalloc float[] { r.xMin, r.xMin + l, r.xMax - rr, r.xMax };
        Span<float> ys = stackalloc float[] { r.yMin, r.yMin + b, r.yMax - t, r.yMax };
        // Uses the full pixel borders, not the shrunken ones, so a small box shows whole corners
        // scaled down and not cropped ones.
        Span<float> us = stackalloc float[] { uv.x, uv.x + s.border.X / tr.width * uv.width, uv.x + uv.width - s.border.Z / tr.width * uv.width, uv.x + uv.width };
        // v runs from the top row down.
        Span<float> vs = stackalloc float[] { uv.y + uv.height, uv.y + uv.height - s.border.Y / tr.height * uv.height, uv.y + s.border.W / tr.height * uv.height, uv.y };
        for (int iy = 0; iy < 3; iy++)
            for (int ix = 0; ix < 3; ix++)
            {
                if (ix == 1 && iy == 1 && !img.fillCenter) continue;
                var cell = Rect.MinMaxRect(xs[ix], ys[iy], xs[ix + 1], ys[iy + 1]);
                if (cell.width <= 0 || cell.height <= 0) continue;
                // Rows run from the bottom while vs falls towards the top of the picture, so vs[iy
                // + 1] is the cell's upper edge.
                Quad(m, cell, new Rect(us[ix], vs[iy + 1], us[ix + 1] - us[ix], vs[iy] - vs[iy + 1]), tex.Id, color);
            }
    }

    /// <summary>The chunky button look without a picture: a rounded box on a darker bottom edge.</summary>
    void RoundedBox(in Matrix4x4 m, Rect r, float radius, RlColor color)
    {
        // Two opposite corners suffice because raylib's rounded rectangle is upright; this holds
        // for nodes that are not rotated.
        var a = LocalToScreen(m, r.xMin, r.yMax);
        var b = LocalToScreen(m, r.xMax, r.yMin);
        var box = new Rectangle(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
        if (box.Width < 1 || box.Height < 1) return;
        // Big panels keep modest corners: at most 40 canvas units of radius.
        float minSide = MathF.Min(box.Width, box.Height);
        float scale = MathF.Abs(m.M11) + MathF.Abs(m.M12);
        // The radius is a fraction of the shorter side. A 600 by 300 box at scale 1 with radius
        // 0.25 asks for 75 pixels and gets 40. From 0.5 up the cap is left out, giving fully round
        // ends. The cap includes affK because the box is already measured after the press shrink.
        float radiusPx = MathF.Min(Math.Clamp(radius, 0f, 0.5f) * minSide, radius >= 0.5f ? minSide * 0.5f : 40f * scale * affK);
        // raylib takes roundness as the radius over half the shorter side, so 40 pixels on a side
        // of 300 is 0.267.
        float roundness = minSide > 0 ? Math.Clamp(2f * radiusPx / minSide, 0f, 1f) : 0f;
        float edge = Math.Clamp(box.Height * 0.09f, 2f, 16f);
        var dark = new RlColor((byte)(color.R * 0.7f), (byte)(color.G * 0.7f), (byte)(color.B * 0.7f), color.A);
        int segments = CornerSegments(radiusPx);
        // Drawn at full height first; the lighter box then covers all but the bottom strip of edge
        // pixels, which stays dark.
        Raylib.DrawRectangleRounded(box, roundness, segments, dark);
        var top = new Rectangle(box.X, box.Y, box.Width, box.Height - edge);
        float topMin = MathF.Min(top.Width, top.Height);
        // This box is shorter, so its roundness is worked out anew to keep the same radius in
        // pixels as the dark one.
        Raylib.DrawRectangleRounded(top, topMin > 0 ? Math.Clamp(2f * radiusPx / topMin, 0f, 1f) : 0f, segments, color);
        // A soft highlight along the top keeps it from looking flat.
        var shine = new RlColor((byte)Math.Min(255, color.R + 30), (byte)Math.Min(255, color.G + 30), (byte)Math.Min(255, color.B + 30), (byte)(color.A * 0.35f));
        var band = new Rectangle(box.X + box.Width * 0.08f, box.Y + edge * 0.5f, box.Width * 0.84f, MathF.Max(2f, (box.Height - edge) * 0.22f));
        Raylib.DrawRectangleRounded(band, 1f, CornerSegments(MathF.Min(band.Width, band.Height) * 0.5f), shine);
    }

    /// <summary>Most pixels a rounded corner's edge may stray from the true arc: a quarter is below what shows.</summary>
    public const float CornerMaxStrayPixels = 0.25f;

    /// <summary>
    /// Segments for a quarter circle of <paramref name="radiusPx"/> pixels whose chords stray from the arc by at most
    /// <see cref="CornerMaxStrayPixels"/> (a chord over angle a strays r(1 - cos(a/2))): small corners need few, and
    /// every one is two triangles software GL sets up. Between 4 (raylib picks its own count below that) and 12.
    /// </summary>
    public static int CornerSegments(float radiusPx)
    {
        // Keeps the division and the arc cosine below within range for zero and tiny radii.
        if (radiusPx <= CornerMaxStrayPixels) return 4;
        float halfAngle = MathF.Acos(1f - CornerMaxStrayPixels / radiusPx);
        // A quarter circle split into chords of twice the half angle needs (π/2) / (2·half) of
        // them. For 16 pixels the half angle is about 0.177, giving 4.4 and so 5 segments. Above
        // roughly 117 pixels the cap of 12 decides.
        int n = (int)MathF.Ceiling(MathF.PI / 4f / halfAngle);
        return Math.Clamp(n, 4, 12);
    }

    void DrawRaw(RawImage raw, RectTransform rt, float alpha)
    {
        var color = ToRl(raw.drawColor, alpha);
        if (color.A == 0) return;
        var m = rt.localToWorldMatrix;
        var r = rt.rect;
        var uvr = raw.uvRect;
        if (raw.texture is Sprite s)
        {
            if (!textures!.TryGet(s, out var st)) return;
            // The uv rectangle counts from the bottom, Quad from the top: y 0.5 with height 0.5,
            // the upper half, becomes v 0.
            Quad(m, r, new Rect(uvr.x, 1f - uvr.y - uvr.height, uvr.width, uvr.height), st.Id, color);
            return;
        }
        if (textureResolver is not null && textureResolver(raw.texture, raw.textureName, out var tex, out bool flip))
        {
            // A flipped texture has its rows in the opposite order, so v starts at the upper end
            // and the height is negative, which makes Quad sample it upwards.
            var uv = flip ? new Rect(uvr.x, uvr.y + uvr.height, uvr.width, -uvr.height) : new Rect(uvr.x, 1f - uvr.y - uvr.height, uvr.width, uvr.height);
            Quad(m, r, uv, tex.Id, color);
            return;
        }
        if (warnedRaw.Add(raw)) Log.Warning($"RawImage '{raw.gameObject.name}': no texture to show ({raw.texture?.name ?? raw.textureName})");
    }

    // ---- text -------------------------------------------------------------------------------

    void DrawText(Text text, RectTransform rt, float alpha)
    {
        if (string.IsNullOrEmpty(text.text) || !Fonts.isLoaded) return;
        var color = ToRl(text.drawColor, alpha);
        if (color.A == 0) return;
        var outline = UITree.GetEnabled<Outline>(text.gameObject);
        var m = rt.localToWorldMatrix;
        var r = rt.rect;
        int size = text.GetFittedFontSize(r.width, r.height);
        // DrawCaret asks for the same size and lines, which keeps the caret at the end of what is
        // drawn here.
        var lines = text.GetLines(size, r.width);
        if (outline is not null)
        {
            var oc = outline.effectColor;
            if (outline.useGraphicAlpha) oc.a *= text.drawColor.a;
            var ocol = ToRl(oc, alpha);
            var d = outline.effectDistance;
            // The outline is four shifted copies of the text, one per diagonal, drawn before the
            // text itself so that it stays on top.
            DrawLines(text, lines, size, m, r, ocol, new Vector2(d.X, d.Y));
            DrawLines(text, lines, size, m, r, ocol, new Vector2(-d.X, d.Y));
            DrawLines(text, lines, size, m, r, ocol, new Vector2(d.X, -d.Y));
            DrawLines(text, lines, size, m, r, ocol, new Vector2(-d.X, -d.Y));
        }
        DrawLines(text, lines, size, m, r, color, Vector2.Zero);
    }

    /// <summary>
    /// Gives a line's left edge and top in local units. The last line counts with its full height
    /// and the others with the spaced step: three lines of 20 at spacing 1.5 take 20 + 2·30 = 80.
    /// Centred in a box of 100, the first starts 10 below the top.
    /// </summary>
    void LineOrigin(Text text, List<TextLine> lines, int index, float size, Rect r, out float x, out float yTop)
    {
        float lh = TextLayout.measurer.LineHeight(size);
        float step = lh * MathF.Max(text.lineSpacing, 0f);
        float total = lines.Count == 0 ? 0 : lh + (lines.Count - 1) * step;
        int a = (int)text.alignment;
        // The alignment number is read as a 3 by 3 grid, row first: 5 is row 1, column 2, so
        // middle and right.
        float vFrac = (a / 3) * 0.5f, hFrac = (a % 3) * 0.5f;
        float top = r.yMax - (r.height - total) * vFrac;
        yTop = top - index * step;
        float w = index < lines.Count ? lines[index].width : 0;
        x = r.xMin + (r.width - w) * hFrac;
    }

    void DrawLines(Text text, List<TextLine> lines, float size, in Matrix4x4 m, Rect r, RlColor color, Vector2 offset)
    {
        var font = Fonts.raylibFont;
        float scale = size / FontCache.BaseSize;
        float lh = TextLayout.measurer.LineHeight(size);
        float pad = font.GlyphPadding;
        // Local axes on the screen, for rotated or scaled nodes.
        var o = LocalToScreen(m, 0, 0);
        // The screen vectors of one local unit along x and y. Their lengths scale the glyphs, and
        // the direction of the first gives the rotation.
        var ex = LocalToScreen(m, 1, 0) - o;
        var ey = LocalToScreen(m, 0, 1) - o;
        float sx = ex.Length(), sy = ey.Length();
        float angle = MathF.Atan2(ex.Y, ex.X) * 180f / MathF.PI;
        var s = text.text;
        for (int li = 0; li < lines.Count; li++)
        {
            LineOrigin(text, lines, li, size, r, out float x, out float yTop);
            // Drops lines that would cross the bottom, with half a unit of tolerance for rounding.
            // The first line is drawn even in a box too low for it.
            if (text.verticalOverflow == VerticalWrapMode.Truncate && yTop - lh < r.yMin - 0.5f && li > 0) break;
            // Splits the room between line height and font size evenly: height 24 at size 20
            // starts the glyphs 2 units below the line's top.
            float penY = yTop - (lh - size) * 0.5f + offset.Y;
            float pen = x + offset.X;
            var line = lines[li];
            for (int i = line.start; i < line.start + line.length; i++)
            {
                int cp = s[i];
                // A surrogate pair is one character in two chars; the increment skips the second
                // half so it is not drawn as a glyph of its own.
                if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) cp = char.ConvertToUtf32(s[i], s[++i]);
                int g = Fonts.GlyphIndex(cp);
                // The pen still moves on, so the text after a missing glyph keeps its place.
                if (g < 0) { pen += Fonts.Advance(cp, size); continue; }
                var gi = font.Glyphs[g];
                var rec = font.Recs[g];
                if (cp != ' ' && cp != '\t')
                {
                    // The source rectangle below is widened by the padding on all sides, so the
                    // start moves back by the same amount and the visible glyph stays put.
                    float gx = pen + (gi.OffsetX - pad) * scale;
                    // Glyph offsets count downwards while local y grows upwards, hence the
                    // subtraction.
                    float gy = penY - (gi.OffsetY - pad) * scale;
                    var p = o + ex * gx + ey * gy;
                    var src = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
                    var dst = new Rectangle(p.X, p.Y, src.Width * scale * sx, src.Height * scale * sy);
                    Raylib.DrawTexturePro(font.Texture, src, dst, Vector2.Zero, angle, color);
                }
                // A glyph without an advance of its own moves the pen by its width.
                pen += (gi.AdvanceX != 0 ? gi.AdvanceX : rec.Width) * scale;
            }
        }
    }

    /// <summary>
    /// The caret stands at the end of the last line; no cursor position within the text is
    /// consulted.
    /// </summary>
    void DrawCaret(InputField field, float alpha)
    {
        var text = field.textComponent;
        if (text is null || text.rectTransform is not RectTransform rt || !text.gameObject.activeInHierarchy) return;
        var r = rt.rect;
        int size = text.GetFittedFontSize(r.width, r.height);
        var lines = text.GetLines(size, r.width);
        int last = Math.Max(0, lines.Count - 1);
        if (lines.Count == 0) { lines = null!; }
        float x, yTop;
        if (lines is null)
        {
            int a = (int)text.alignment;
            float lh0 = TextLayout.measurer.LineHeight(size);
            // An empty text has no line to ask LineOrigin about, so the same alignment grid is
            // applied to one line of zero width.
            x = r.xMin + r.width * (a % 3) * 0.5f;
            yTop = r.yMax - (r.height - lh0) * (a / 3) * 0.5f;
        }
        else
        {
            LineOrigin(text, lines, last, size, r, out x, out yTop);
            x += lines[last].width;
        }
        float lh = TextLayout.measurer.LineHeight(size);
        var m = rt.localToWorldMatrix;
        var c = ToRl(field.caretColor, alpha);
        // The bar starts 2 units after the text and covers the middle 80 percent of the line: with
        // height 20 it is 16 tall with 2 free above and below. Its width is 8 percent of the font
        // size, at least 2.
        Quad(m, new Rect(x + 2, yTop - lh + lh * 0.1f, MathF.Max(2f, size * 0.08f), lh * 0.8f), new Rect(0, 0, 1, 1), 0, c);
    }
}
