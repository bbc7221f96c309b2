using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using EColor = Snackhouse.Engine.Color;
using EMaterial = Snackhouse.Engine.Material;
using EMesh = Snackhouse.Engine.Mesh;
using ECamera = Snackhouse.Engine.Camera;

namespace Snackhouse.Engine.RaylibBackend;

/// <summary>
/// Draws every enabled camera in its Render phase, in ascending depth, into its target texture or
/// the screen: merged static geometry, opaque objects, outlines, blob shadows, x-ray silhouettes of
/// characters behind walls, the characters, transparent surfaces back to front, particles, world
/// labels and the camera's "_ColorMul" pass. Systems with a higher <see cref="Order"/> draw on top
/// (the UI). Must run between BeginDrawing and EndDrawing.
/// Draw calls are dear under software GL, so static geometry is merged once (<see cref="StaticBatcher"/>),
/// moving opaque parts are merged per frame into a few world-space batches (<see cref="DynamicBatch"/>),
/// and only parts that something drawn earlier may hide get a silhouette (<see cref="XRayOccluders"/>).
/// Transparent surfaces, outlines and meshes too big for a batch still draw one by one.
/// </summary>
public sealed unsafe partial class RaylibRenderer : EngineSystem
{
    public const int RenderOrder = SystemOrder.Render;
    public override int Order => RenderOrder;

    /// <summary>
    /// Font for world labels when set. Unset, labels use the shipped font through the UI painter's
    /// <see cref="FontCache"/> (so names in every script draw), and raylib's font only without a painter.
    /// </summary>
    public static Raylib_cs.Font? LabelFont { get; set; }

    Raylib_cs.Shader shader;
    Raylib_cs.Material rlMaterial;
    Raylib_cs.Shader plainShader;
    Raylib_cs.Material plainMaterial;
    int plainLocLightDir, plainLocLightColor, plainLocAmbient, plainLocMode, plainMode = -1;
    Raylib_cs.Shader flatShader;
    Raylib_cs.Material flatMaterial;
    int locFlatOnly;
    RlTexture2D softDot;
    bool ready;
    int locLightDir, locLightColor, locAmbient, locMode, locFlat, locOutline, locViewProj;
    int curMode = -1; float curOutline = -1f;

    readonly Dictionary<EMesh, GpuMesh> meshes = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<SkinnedMeshRenderer, GpuMesh> blended = new(ReferenceEqualityComparer.Instance);
    readonly StaticBatcher batcher = new();
    readonly FacePlanes facePlanes = new();
    readonly List<ECamera> cameras = new();
    readonly List<Renderer> scratch = new();
    readonly HashSet<Renderer> outlined = new(ReferenceEqualityComparer.Instance);
    readonly HashSet<EMesh> evict = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<EMesh, LodEntry> lods = new(ReferenceEqualityComparer.Instance);
    int frame;

    /// <summary>Draw calls, triangles and vertices handed to GL (meshes and batch chunks).</summary>
    public RenderStats stats { get; } = new();
    /// <summary>Draw calls in the last frame (meshes and batch chunks).</summary>
    public int drawCalls => stats.drawCalls;
    public int staticBatchRebuilds => batcher.rebuilds;
    /// <summary>Batched x-ray parts in the last frame, and how many of them may be hidden (drawn as silhouettes).</summary>
    public int xrayParts { get; private set; }
    public int xraySilhouettes { get; private set; }

    void EnsureReady()
    {
        if (ready) return;
        shader = Raylib.LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment);
        if (!Raylib.IsShaderValid(shader)) Log.Error("lit shader failed to compile; drawing with the default shader");
        locLightDir = Raylib.GetShaderLocation(shader, "lightDir");
        locLightColor = Raylib.GetShaderLocation(shader, "lightColor");
        locAmbient = Raylib.GetShaderLocation(shader, "ambient");
        locMode = Raylib.GetShaderLocation(shader, "mode");
        locFlat = Raylib.GetShaderLocation(shader, "flatColor");
        locOutline = Raylib.GetShaderLocation(shader, "outline");
        locViewProj = Raylib.GetShaderLocation(shader, "viewProj");
        rlMaterial = Raylib.LoadMaterialDefault();
        rlMaterial.Shader = shader;
        plainShader = Raylib.LoadShaderFromMemory(LitShader.PlainVertex, LitShader.PlainFragment);
        if (!Raylib.IsShaderValid(plainShader)) Log.Error("batch shader failed to compile");
        plainLocLightDir = Raylib.GetShaderLocation(plainShader, "lightDir");
        plainLocLightColor = Raylib.GetShaderLocation(plainShader, "lightColor");
        plainLocAmbient = Raylib.GetShaderLocation(plainShader, "ambient");
        plainLocMode = Raylib.GetShaderLocation(plainShader, "mode");
        plainMaterial = Raylib.LoadMaterialDefault();
        plainMaterial.Shader = plainShader;
        flatShader = Raylib.LoadShaderFromMemory(LitShader.FlatVertex, LitShader.FlatFragment);
        if (!Raylib.IsShaderValid(flatShader)) Log.Error("silhouette shader failed to compile");
        locFlatOnly = Raylib.GetShaderLocation(flatShader, "flatColor");
        flatMaterial = Raylib.LoadMaterialDefault();
        flatMaterial.Shader = flatShader;
        // A soft round dot: particles and blob shadows.
        var img = Raylib.GenImageGradientRadial(64, 64, 0f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0));
        softDot = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(softDot, TextureFilter.Bilinear);
        ready = true;
    }

    public override void Render()
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        DrawFrame();
        stats.sceneTicks += System.Diagnostics.Stopwatch.GetTimestamp() - t0;
    }

    void DrawFrame()
    {
        EnsureReady();
        if (!framePrepared) BeginFrameState();
        framePrepared = false;
        // Cameras drawing into textures go first, whatever their depth: leaving their target hands that picture to
        // the rasterizer threads while the screen is drawn, so the UI showing it later need not wait for it.
        foreach (var cam in cameras)
        {
            if (cam.targetTexture is not { } rt) continue;
            var target = RaylibTextures.GetTarget(rt);
            Raylib.BeginTextureMode(target);
            Ready(cam, rt.width, rt.height);
            SubmitCamera(clear: true);
            Raylib.EndTextureMode();
        }
        bool screenDrawn = false;
        int sw = Raylib.GetScreenWidth(), sh = Raylib.GetScreenHeight();
        foreach (var cam in cameras)
        {
            if (cam.targetTexture is not null) continue;
            // The window's own clear already painted this camera's colour when it is the first on the screen.
            bool clear = screenDrawn || !ReferenceEquals(cam, preCleared);
            if (Ready(cam, sw, sh) && !screenDrawn) stats.aheadFrames++;
            SubmitCamera(clear);
            screenDrawn = true;
        }
        preCleared = null;
        if (frame % 300 == 0) EvictUnused();
    }

    /// <summary>Makes <paramref name="cam"/>'s lists current, readied for this frame; true when they were readied ahead (and the size still holds).</summary>
    bool Ready(ECamera cam, int width, int height)
    {
        var lists = Use(cam);
        if (lists.preparedFrame == frame && lists.plan.width == width && lists.plan.height == height) return true;
        PrepareCamera(cam, width, height);
        return false;
    }

    /// <summary>
    /// Works out the coming frame's draw lists ahead of its drawing (culling, mesh detail, batches written and
    /// uploaded, silhouettes), every camera's, while the rasterizer threads still fill the frame before it, so
    /// the frame's own drawing starts with its first draw call. Call after the frame's update and before the swap
    /// of the frame before; nothing may move between this and the frame's Render. A window whose size changes in
    /// the swap has its screen cameras readied again as they draw.
    /// </summary>
    public void PrepareAhead()
    {
        if (!ready || framePrepared) return;
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        BeginFrameState();
        framePrepared = true;
        int sw = Raylib.GetScreenWidth(), sh = Raylib.GetScreenHeight();
        foreach (var cam in cameras)
        {
            Use(cam);
            if (cam.targetTexture is { } rt) PrepareCamera(cam, rt.width, rt.height);
            else PrepareCamera(cam, sw, sh);
        }
        long spent = System.Diagnostics.Stopwatch.GetTimestamp() - t0;
        stats.sceneTicks += spent;
        stats.aheadTicks += spent;
    }

    bool framePrepared;

    // The frame's counters, the static batches and the cameras by depth.
    void BeginFrameState()
    {
        frame++;
        stats.BeginFrame(); xrayParts = 0; xraySilhouettes = 0;
        batcher.Update(Renderer.Live);
        cameras.Clear();
        var all = ECamera.allCameras;
        for (int i = 0; i < all.Count; i++) cameras.Add(all[i]);
        // Insertion sort by depth: stable and allocation-free for the handful of cameras.
        for (int i = 1; i < cameras.Count; i++)
        {
            var c = cameras[i]; int j = i - 1;
            while (j >= 0 && cameras[j].depth > c.depth) { cameras[j + 1] = cameras[j]; j--; }
            cameras[j + 1] = c;
        }
    }

    /// <summary>
    /// The camera whose clear the window can do for it at the start of the frame (colour and depth in one go):
    /// the first by depth that draws to the screen, when it clears to a colour; null when none does.
    /// </summary>
    public static ECamera? FirstScreenClear()
    {
        ECamera? first = null;
        var all = ECamera.allCameras;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (c.targetTexture is null && (first is null || c.depth < first.depth)) first = c;
        }
        return first is { clearFlags: CameraClearFlags.Skybox or CameraClearFlags.SolidColor } ? first : null;
    }

    /// <summary>Set by the window for this frame: it cleared the screen to this camera's colour, so the camera need not.</summary>
    internal ECamera? preCleared;

    /// <summary>What a camera's drawing needs that is worked out before its first draw call.</summary>
    struct CameraPlan
    {
        public ECamera cam;
        public int width, height;
        public Matrix4x4 view, proj, viewProj;
        public Frustum frustum;
        public Vector3 camPos;
        public Quaternion camRot;
    }

    /// <summary>
    /// Everything of a camera's drawing that is not a draw: culling, mesh detail, the moving parts' batches
    /// written and uploaded, the silhouettes' batch; <see cref="SubmitCamera"/> draws it.
    /// </summary>
    void PrepareCamera(ECamera cam, int width, int height)
    {
        float aspect = (float)width / Math.Max(1, height);
        var view = cam.worldToCameraMatrix;
        var proj = cam.Projection(aspect);
        var camPos = cam.transform.position;
        var camRot = cam.transform.rotation;
        var viewProj = view * proj;
        var frustum = Frustum.FromViewProjection(viewProj);
        cur.preparedFrame = frame;
        plan = new CameraPlan { cam = cam, width = width, height = height, view = view, proj = proj, viewProj = viewProj, frustum = frustum, camPos = camPos, camRot = camRot };

        xrayList.Clear(); transparentList.Clear(); transparentKeys.Clear(); shadowList.Clear(); singleList.Clear();
        for (int i = 0; i < dynamicBatches.Count; i++) dynamicBatches[i].ClearPending();
        var camForward = Vector3.Transform(Vector3.UnitZ, camRot);
        // World size of a pixel one metre ahead (perspective) or anywhere (orthographic), for picking mesh detail.
        float unitsPerPixelAt1m = cam.orthographic ? 2f * cam.orthographicSize / Math.Max(1, height)
                                                   : 2f * MathF.Tan(cam.fieldOfView * Mathf.Deg2Rad * 0.5f) / Math.Max(1, height);
        occluders.Begin(viewProj, camPos, camForward, cam.orthographic);
        foreach (var b in batcher.batches)
        {
            if (!cam.Draws(b.layer)) continue;
            foreach (var mb in b.memberBounds) if (frustum.Intersects(mb)) occluders.Add(mb);
        }
        AddOutlineOccluders(cam, frustum);
        bool anyXRayBatched = false;
        var live = Renderer.Live;
        for (int i = 0; i < live.Count; i++)
        {
            var r = live[i];
            if (!cam.Draws(r.layer) || r.drawnMesh is not { } src || r.sharedMaterial is not { } mat) continue;
            if (r.castBlobShadow) shadowList.Add(r);
            if (batcher.Contains(r)) continue;
            var rb = r.bounds;
            if (!frustum.Intersects(rb)) continue;
            if (mat.isTransparent)
            {
                transparentList.Add(r);
                transparentKeys.Add(-Vector3.DistanceSquared(rb.center, camPos) + r.sortingOrder * 1e-3f);
                continue;
            }
            bool xray = r.drawsXRay;
            if (src.vertices.Length > GpuMesh.MaxVertices)
            {
                // Too big for a 16-bit batch: the single-mesh path says so and skips it.
                if (xray) xrayList.Add(r);
                else { singleList.Add(r); occluders.Add(rb); }
                continue;
            }
            if (src.vertices.Length == 0 || src.triangles.Length < 3) continue;
            BatchFor(mat, xray).Add(r, LodFor(src, r, rb, camPos, camForward, unitsPerPixelAt1m, cam.orthographic), rb);
            if (xray) anyXRayBatched = true;
            else occluders.Add(rb);
        }
        var eye = new DynamicBatch.Eye(camPos, camForward, cam.orthographic);
        silhouettes.Begin();
        if (anyXRayBatched) MarkSilhouettes(cam, eye, unitsPerPixelAt1m);
        silhouettes.Upload();
        for (int i = 0; i < dynamicBatches.Count; i++) dynamicBatches[i].Build(eye, facePlanes);
        if (transparentList.Count > 0) SortTransparent();
    }

    /// <summary>Draws the camera <see cref="PrepareCamera"/> readied, in the order the passes stack.</summary>
    void SubmitCamera(bool clear)
    {
        var cam = plan.cam;
        int width = plan.width, height = plan.height;
        if (clear) switch (cam.clearFlags)
        {
            case CameraClearFlags.Skybox:
            case CameraClearFlags.SolidColor: ClearScreen(ToRl(cam.backgroundColor.WithAlpha(1f))); break;
            case CameraClearFlags.Depth: Rlgl.DrawRenderBatchActive(); GlClearDepth(); break;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(plan.proj));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(plan.view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();

        SetLight();
        Raylib.SetShaderValueMatrix(shader, locViewProj, Matrix4x4.Transpose(plan.viewProj));

        // Static batches, then every other opaque renderer.
        SetMode(LitShader.ModeLit);
        foreach (var b in batcher.batches)
        {
            if (!cam.Draws(b.layer)) continue;
            foreach (var chunk in b.chunks)
                if (plan.frustum.Intersects(chunk.bounds) && RenderSwitches.Draws(RenderPasses.Static)) DrawStatic(chunk, b.material);
        }
        if (RenderSwitches.Draws(RenderPasses.Single)) foreach (var r in singleList) DrawRenderer(r, r.sharedMaterial!);
        for (int i = 0; i < dynamicBatches.Count; i++)
        {
            var b = dynamicBatches[i];
            if (!b.xray && RenderSwitches.Draws(RenderPasses.Dynamic)) DrawBatch(b);
        }

        if (RenderSwitches.Draws(RenderPasses.Outlines)) DrawOutlines(cam);
        if (RenderSwitches.Draws(RenderPasses.Shadows)) DrawShadows();

        // Characters: silhouettes where walls hide them (no depth test), then drawn normally on top.
        bool anyXRay = xrayList.Count > 0;
        for (int i = 0; i < dynamicBatches.Count && !anyXRay; i++) anyXRay = dynamicBatches[i].xray && dynamicBatches[i].usedChunks > 0;
        bool anySilhouette = xrayList.Count > 0 || silhouettes.usedChunks > 0;
        if (anyXRay)
        {
            var xc = Engine.Shader.GetGlobalColor("_XRayColor");
            if (anySilhouette && RenderSwitches.Draws(RenderPasses.Silhouettes))
            {
                SetMode(LitShader.ModeFlat);
                SetFlat(xc);
                Rlgl.DisableDepthTest();
                Rlgl.DisableDepthMask();
                var xv = new Vector4(xc.r, xc.g, xc.b, xc.a);
                Raylib.SetShaderValue(flatShader, locFlatOnly, &xv, ShaderUniformDataType.Vec4);
                DrawSilhouettes();
                foreach (var r in xrayList) DrawRenderer(r, r.sharedMaterial!);
                // Hand what is drawn so far to the rasterizer threads; drawing the same parts again right after
                // a depth-test change is much slower under software GL without it.
                GlFlush();
                Rlgl.EnableDepthMask();
                Rlgl.EnableDepthTest();
                SetMode(LitShader.ModeLit);
            }
            if (RenderSwitches.Draws(RenderPasses.Dynamic))
                for (int i = 0; i < dynamicBatches.Count; i++) if (dynamicBatches[i].xray) DrawBatch(dynamicBatches[i]);
            if (RenderSwitches.Draws(RenderPasses.Single)) foreach (var r in xrayList) DrawRenderer(r, r.sharedMaterial!);
        }

        // Transparent surfaces, far to near, without writing depth.
        if (transparentList.Count > 0 && RenderSwitches.Draws(RenderPasses.Transparent))
        {
            Rlgl.DisableDepthMask();
            foreach (var r in transparentList) DrawRenderer(r, r.sharedMaterial!);
            Rlgl.EnableDepthMask();
        }

        if (RenderSwitches.Draws(RenderPasses.Particles)) DrawParticles(cam, plan.camRot);

        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();

        if (RenderSwitches.Draws(RenderPasses.Labels)) DrawLabels(cam, width, height);
        if (RenderSwitches.Draws(RenderPasses.Post)) DrawPostProcess(cam, width, height);
    }

    void SetLight()
    {
        var l = Light.main;
        var dir = l is null ? Light.DefaultDirection : l.transform.forward.Normalized();
        var col = l is null ? new EColor(1f, 0.95f, 0.86f) : l.color * l.intensity;
        var amb = RenderSettings.ambientLight;
        var d = dir; var c = new Vector3(col.r, col.g, col.b); var a = new Vector3(amb.r, amb.g, amb.b);
        Raylib.SetShaderValue(shader, locLightDir, &d, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locLightColor, &c, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locAmbient, &a, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(plainShader, plainLocLightDir, &d, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(plainShader, plainLocLightColor, &c, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(plainShader, plainLocAmbient, &a, ShaderUniformDataType.Vec3);
    }

    void SetMode(int mode)
    {
        if (mode == curMode) return;
        curMode = mode;
        Raylib.SetShaderValue(shader, locMode, &mode, ShaderUniformDataType.Int);
        // The batch shader knows lit and unlit only; silhouettes and outlines never use it.
        if (mode != LitShader.ModeFlat && mode != plainMode)
        {
            plainMode = mode;
            Raylib.SetShaderValue(plainShader, plainLocMode, &mode, ShaderUniformDataType.Int);
        }
    }

    void SetFlat(EColor c)
    {
        var v = new Vector4(c.r, c.g, c.b, c.a);
        Raylib.SetShaderValue(shader, locFlat, &v, ShaderUniformDataType.Vec4);
    }

    void SetOutline(float w)
    {
        if (w == curOutline) return;
        curOutline = w;
        Raylib.SetShaderValue(shader, locOutline, &w, ShaderUniformDataType.Float);
    }

    void DrawRenderer(Renderer r, EMaterial mat)
    {
        var g = MeshFor(r);
        if (g is null) return;
        bool unlit = mat.shader.unlit && curMode == LitShader.ModeLit;
        if (unlit) SetMode(LitShader.ModeUnlit);
        Draw(g, mat, r.transform.localToWorldMatrix);
        if (unlit) SetMode(LitShader.ModeLit);
    }

    void Draw(GpuMesh g, EMaterial mat, Matrix4x4 model)
    {
        g.lastUsedFrame = frame;
        var maps = rlMaterial.Maps;
        maps[0].Color = ToRl(mat.EffectiveColor());
        RlTexture2D tex = default;
        bool hasTex = mat.EffectiveTexture() is { } et && RaylibTextures.TryGet(et, out tex, out _);
        maps[0].Texture = hasTex ? tex : new RlTexture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        DrawMesh(g.mesh, rlMaterial, Matrix4x4.Transpose(model), g.mesh.VertexCount);
    }

    /// <summary>
    /// The mesh to draw <paramref name="r"/> with: the coarsest copy of <paramref name="src"/> whose surface strays from
    /// the full one by less than <see cref="LodMaxPixels"/> where the part is nearest the camera, so the picture stays
    /// the same while a small part (an eye, a far snack) costs software GL a fraction of the vertices.
    /// </summary>
    EMesh LodFor(EMesh src, Renderer r, in Bounds worldBounds, Vector3 camPos, Vector3 camForward, float unitsPerPixelAt1m, bool ortho,
                 float maxPixels = LodMaxPixels)
    {
        if (src.grids is null || !RenderSwitches.Draws(RenderPasses.Lod)) return src;
        if (!lods.TryGetValue(src, out var entry) || entry.version != src.version)
        {
            entry = new LodEntry(src.version, MeshLod.Build(src));
            lods[src] = entry;
        }
        entry.lastUsedFrame = frame;
        if (entry.lod.levels.Length == 0) return src;
        float worldPerPixel = unitsPerPixelAt1m;
        if (!ortho)
        {
            float depth = Vector3.Dot(worldBounds.center - camPos, camForward) - worldBounds.extents.Length();
            worldPerPixel *= MathF.Max(depth, 0.01f);
        }
        var m = r.transform.localToWorldMatrix;
        float scale = MathF.Sqrt(MathF.Max(new Vector3(m.M11, m.M12, m.M13).LengthSquared(),
                                 MathF.Max(new Vector3(m.M21, m.M22, m.M23).LengthSquared(), new Vector3(m.M31, m.M32, m.M33).LengthSquared())));
        if (scale <= 1e-6f) return src;
        return entry.lod.Pick(src, worldPerPixel / scale, maxPixels);
    }

    /// <summary>How far, in pixels, a coarser mesh may stray from the full one: a pixel's stray on a smooth, flat-lit
    /// shape does not show, and it takes a fifth of the triangles off a character-heavy frame.</summary>
    public const float LodMaxPixels = 1f;

    sealed class LodEntry(int version, MeshLod lod)
    {
        public readonly int version = version;
        public readonly MeshLod lod = lod;
        public int lastUsedFrame;
    }

    /// <summary>Every mesh draw goes through here, so the stats see what GL was handed and how long the call took.</summary>
    void DrawMesh(Raylib_cs.Mesh mesh, Raylib_cs.Material material, Matrix4x4 transform, int vertices)
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        Raylib.DrawMesh(mesh, material, transform);
        stats.Count(vertices, mesh.TriangleCount, System.Diagnostics.Stopwatch.GetTimestamp() - t0);
    }

    DynamicBatch BatchFor(EMaterial mat, bool xray)
    {
        RlTexture2D tex = default;
        uint texId = mat.EffectiveTexture() is { } et && RaylibTextures.TryGet(et, out tex, out _) ? tex.Id : Rlgl.GetTextureIdDefault();
        bool unlit = mat.shader.unlit;
        for (int i = 0; i < dynamicBatches.Count; i++)
        {
            var b = dynamicBatches[i];
            if (b.textureId == texId && b.unlit == unlit && b.xray == xray) { b.lastUsedFrame = frame; return b; }
        }
        var made = new DynamicBatch { textureId = texId, unlit = unlit, xray = xray, lastUsedFrame = frame };
        dynamicBatches.Add(made);
        return made;
    }

    /// <summary>Draws a batch's chunks: white material colour (the colours are in the vertices), its texture, identity model.</summary>
    void DrawBatch(DynamicBatch b)
    {
        if (b.usedChunks == 0) return;
        bool unlit = b.unlit && curMode == LitShader.ModeLit;
        if (unlit) SetMode(LitShader.ModeUnlit);
        bool plain = b.textureId == Rlgl.GetTextureIdDefault();
        var m = plain ? plainMaterial : rlMaterial;
        var maps = m.Maps;
        maps[0].Color = new Raylib_cs.Color((byte)255, (byte)255, (byte)255, (byte)255);
        maps[0].Texture = new RlTexture2D { Id = b.textureId, Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        for (int i = 0; i < b.usedChunks; i++)
        {
            var c = b.chunks[i];
            if (!c.drawable) continue;
            var dm = c.DrawMesh;
            DrawMesh(dm, m, Matrix4x4.Identity, c.drawnVertices);
        }
        if (unlit) SetMode(LitShader.ModeLit);
    }

    /// <summary>This frame's silhouettes as flat "_XRayColor", with the position-only shader.</summary>
    void DrawSilhouettes()
    {
        for (int i = 0; i < silhouettes.usedChunks; i++)
        {
            var c = silhouettes[i];
            if (c.drawable) DrawMesh(c.DrawMesh, flatMaterial, Matrix4x4.Identity, c.vertexCount);
        }
    }

    /// <summary>A static batch chunk (world space, identity model); untextured ones take the lighter batch shader.</summary>
    void DrawStatic(GpuMesh g, EMaterial mat)
    {
        g.lastUsedFrame = frame;
        RlTexture2D tex = default;
        if (mat.EffectiveTexture() is { } et && RaylibTextures.TryGet(et, out tex, out _)) { Draw(g, mat, Matrix4x4.Identity); return; }
        plainMaterial.Maps[0].Color = ToRl(mat.EffectiveColor());
        DrawMesh(g.mesh, plainMaterial, Matrix4x4.Identity, g.mesh.VertexCount);
    }

    /// <summary>Outline hulls write depth before the silhouettes, so they count as occluders (grown by their width).</summary>
    void AddOutlineOccluders(ECamera cam, in Frustum frustum)
    {
        var hs = Highlighter.Live;
        for (int i = 0; i < hs.Count; i++)
        {
            var h = hs[i];
            if (!h.isOn) continue;
            h.gameObject.GetComponentsInChildren(scratch);
            var grow = new Vector3(MathF.Max(0.001f, h.width) + 0.01f);
            foreach (var r in scratch)
            {
                if (!r.isActiveAndEnabled || !cam.Draws(r.layer) || r.drawnMesh is null || r.sharedMaterial is null) continue;
                var b = r.bounds;
                b.extents += grow;
                if (frustum.Intersects(b)) occluders.Add(b);
            }
        }
    }

    /// <summary>
    /// Batched x-ray parts that something drawn before them may hide go into the silhouette batch, each with the
    /// coarsest copy of its mesh within <see cref="SilhouetteMaxPixels"/>; the rest need no silhouette.
    /// </summary>
    void MarkSilhouettes(ECamera cam, in DynamicBatch.Eye eye, float unitsPerPixelAt1m)
    {
        // Without a depth clear the picture may hold depth this frame did not draw.
        bool all = cam.clearFlags == CameraClearFlags.Nothing;
        for (int i = 0; i < dynamicBatches.Count; i++)
        {
            var b = dynamicBatches[i];
            if (!b.xray) continue;
            for (int k = 0; k < b.pending.Count; k++)
            {
                xrayParts++;
                if (!all && !occluders.MayHide(b.pendingBounds[k])) continue;
                xraySilhouettes++;
                var r = b.pending[k];
                var src = r.drawnMesh!;
                var mesh = LodFor(src, r, b.pendingBounds[k], eye.position, eye.forward, unitsPerPixelAt1m, eye.orthographic, SilhouetteMaxPixels);
                float weight = r is SkinnedMeshRenderer smr && mesh.blendShapeDeltas is not null ? smr.GetBlendShapeWeight(0) : 0f;
                silhouettes.Add(mesh, r.transform.localToWorldMatrix, weight, eye, facePlanes);
            }
        }
    }

    /// <summary>How far, in pixels, a silhouette's mesh may stray from the full one: a flat colour shows only the outline.</summary>
    public const float SilhouetteMaxPixels = 2f;

    GpuMesh? MeshFor(Renderer r)
    {
        var src = r.drawnMesh;
        if (src is null) return null;
        if (r is SkinnedMeshRenderer smr && src.blendShapeDeltas is not null)
        {
            float w = smr.GetBlendShapeWeight(0);
            if (blended.TryGetValue(smr, out var bg))
            {
                bg.Refresh(src, w);
                return bg.valid ? bg : null;
            }
            if (w > 0f)
            {
                bg = GpuMesh.Create(src, w, true);
                if (bg is not null) blended[smr] = bg;
                return bg;
            }
        }
        if (meshes.TryGetValue(src, out var g))
        {
            if (g.sourceVersion != src.version) g.Refresh(src, 0f);
            return g.valid ? g : null;
        }
        g = GpuMesh.Create(src, 0f, false);
        if (g is not null) meshes[src] = g;
        return g;
    }

    void DrawOutlines(ECamera cam)
    {
        var hs = Highlighter.Live;
        if (hs.Count == 0) return;
        outlined.Clear();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(0); // keep the back faces of the grown hull: a rim around the object
        SetMode(LitShader.ModeFlat);
        for (int i = 0; i < hs.Count; i++)
        {
            var h = hs[i];
            if (!h.isOn) continue;
            h.gameObject.GetComponentsInChildren(scratch);
            SetFlat(h.CurrentColor());
            SetOutline(MathF.Max(0.001f, h.width));
            foreach (var r in scratch)
            {
                if (!r.isActiveAndEnabled || !cam.Draws(r.layer) || r.sharedMaterial is not { } mat || !outlined.Add(r)) continue;
                DrawRenderer(r, mat);
            }
        }
        SetOutline(0f);
        Rlgl.SetCullFace(1);
        SetMode(LitShader.ModeLit);
    }

    void DrawShadows()
    {
        if (shadowList.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(softDot.Id);
        Rlgl.Begin(DrawMode.Quads);
        var ground = RenderSettings.groundHeight;
        float strength = RenderSettings.blobShadowStrength;
        foreach (var r in shadowList)
        {
            var b = r.bounds;
            float radius = r.blobShadowRadius > 0f ? r.blobShadowRadius : MathF.Max(b.extents.X, b.extents.Z) * 1.15f;
            var p = r.transform.position;
            float gy = ground?.Invoke(p) ?? 0f;
            float height = MathF.Max(0f, b.min.Y - gy);
            float a = strength * Mathf.Clamp01(1f - height / 3f);
            if (a <= 0.005f) continue;
            radius *= 1f + height * 0.15f;
            float y = gy + 0.012f;
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Color4ub(20, 12, 30, (byte)(a * 255));
            Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(b.center.X - radius, y, b.center.Z - radius);
            Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(b.center.X - radius, y, b.center.Z + radius);
            Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(b.center.X + radius, y, b.center.Z + radius);
            Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(b.center.X + radius, y, b.center.Z - radius);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    void DrawParticles(ECamera cam, Quaternion camRot)
    {
        var effects = ParticleEffect.Live;
        if (effects.Count == 0) return;
        var right = Vector3.Transform(Vector3.UnitX, camRot);
        var up = Vector3.Transform(Vector3.UnitY, camRot);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(softDot.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (int e = 0; e < effects.Count; e++)
        {
            var fx = effects[e];
            if (!cam.Draws(fx.gameObject.layer)) continue;
            foreach (ref readonly var p in fx.Particles)
            {
                float t = p.life > 0f ? p.age / p.life : 1f;
                var c = fx.ColorAt(t);
                float s = p.size * (1f - 0.5f * t);
                var rx = right * s; var uy = up * s;
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.Color4ub(B(c.r), B(c.g), B(c.b), B(c.a));
                var a = p.position - rx - uy; var b = p.position - rx + uy; var d = p.position + rx + uy; var f = p.position + rx - uy;
                Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(a.X, a.Y, a.Z);
                Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(b.X, b.Y, b.Z);
                Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(d.X, d.Y, d.Z);
                Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(f.X, f.Y, f.Z);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    void DrawLabels(ECamera cam, int width, int height)
    {
        var labels = WorldLabel.Live;
        if (labels.Count == 0) return;
        var font = LabelFont ?? LabelAtlas(labels) ?? Raylib.GetFontDefault();
        bool shipped = LabelFont is null && font.Texture.Id != Raylib.GetFontDefault().Texture.Id;
        float tanHalf = MathF.Tan(cam.fieldOfView * Mathf.Deg2Rad * 0.5f);
        for (int i = 0; i < labels.Count; i++)
        {
            var l = labels[i];
            if (!cam.Draws(l.gameObject.layer) || l.fade <= 0.004f) continue;
            float fade = Mathf.Clamp01(l.fade);
            var world = l.worldPosition;
            var vp = cam.WorldToViewportPoint(world);
            if (vp.Z <= cam.nearClipPlane) continue;
            float ppm = cam.orthographic ? height / (2f * cam.orthographicSize) : height / (2f * tanHalf * vp.Z);
            float x = vp.X * width, y = (1f - vp.Y) * height;
            if (l.fill >= 0f)
            {
                float bw = l.barSize.X * ppm, bh = MathF.Max(2f, l.barSize.Y * ppm);
                var back = new Rectangle(x - bw / 2, y - bh / 2, bw, bh);
                Raylib.DrawRectangleRounded(back, 0.5f, 6, ToRl(Faded(l.barBackColor, fade)));
                var fillRect = new Rectangle(back.X + 1, back.Y + 1, MathF.Max(0f, (bw - 2) * Mathf.Clamp01(l.fill)), bh - 2);
                if (fillRect.Width > 0.5f) Raylib.DrawRectangleRounded(fillRect, 0.5f, 6, ToRl(Faded(l.barColor, fade)));
                y -= bh * 0.5f + l.textSize * ppm * 0.6f;
            }
            if (string.IsNullOrEmpty(l.text)) continue;
            float size = MathF.Max(8f, l.textSize * ppm);
            // The pixel font needs air between letters; the shipped one spaces itself.
            float spacing = shipped ? 0f : size / 10f;
            var dim = Raylib.MeasureTextEx(font, l.text, size, spacing);
            var pos = new Vector2(x - dim.X / 2, y - dim.Y / 2);
            if (l.outlineColor.a > 0f)
            {
                var oc = ToRl(Faded(l.outlineColor, fade));
                float o = MathF.Max(1f, size / 14f);
                Raylib.DrawTextEx(font, l.text, pos + new Vector2(-o, 0), size, spacing, oc);
                Raylib.DrawTextEx(font, l.text, pos + new Vector2(o, 0), size, spacing, oc);
                Raylib.DrawTextEx(font, l.text, pos + new Vector2(0, -o), size, spacing, oc);
                Raylib.DrawTextEx(font, l.text, pos + new Vector2(0, o), size, spacing, oc);
            }
            Raylib.DrawTextEx(font, l.text, pos, size, spacing, ToRl(Faded(l.color, fade)));
        }
    }

    static Color Faded(Color c, float fade) => new(c.r, c.g, c.b, c.a * fade);

    /// <summary>The UI's font atlas with every character of the labels in it, or null when there is no UI painter.</summary>
    static Raylib_cs.Font? LabelAtlas(IReadOnlyList<WorldLabel> labels)
    {
        var fonts = World.TryGetSystem<UiPainter>()?.Fonts;
        if (fonts is null) return null;
        for (int i = 0; i < labels.Count; i++) fonts.Require(labels[i].text);
        fonts.EnsureLoaded();
        return fonts.isLoaded ? fonts.raylibFont : null;
    }

    /// <summary>"_ColorMul" m: 1 leaves the picture, 0..1 darkens toward black, below 0 brightens toward white.</summary>
    static void DrawPostProcess(ECamera cam, int width, int height)
    {
        if (cam.postProcessMaterial is not { } pm) return;
        float m = Mathf.Clamp(pm.GetFloat("_ColorMul"), -1f, 1f);
        if (m >= 0.999f) return;
        var c = m >= 0f ? new Raylib_cs.Color((byte)0, (byte)0, (byte)0, B(1f - m)) : new Raylib_cs.Color((byte)255, (byte)255, (byte)255, B(-m));
        Raylib.DrawRectangle(0, 0, width, height, c);
    }

    void SortTransparent()
    {
        // Insertion sort on parallel lists, far (most negative key) first; a handful of walls per frame.
        for (int i = 1; i < transparentList.Count; i++)
        {
            var r = transparentList[i]; float k = transparentKeys[i]; int j = i - 1;
            while (j >= 0 && transparentKeys[j] > k) { transparentList[j + 1] = transparentList[j]; transparentKeys[j + 1] = transparentKeys[j]; j--; }
            transparentList[j + 1] = r; transparentKeys[j + 1] = k;
        }
    }

    void EvictUnused()
    {
        evict.Clear();
        foreach (var (m, g) in meshes) if (frame - g.lastUsedFrame > 600) evict.Add(m);
        foreach (var m in evict) { meshes[m].Release(); meshes.Remove(m); }
        evict.Clear();
        foreach (var (m, e) in lods) if (frame - e.lastUsedFrame > 600) evict.Add(m);
        foreach (var m in evict) lods.Remove(m);
        List<SkinnedMeshRenderer>? dead = null;
        foreach (var (r, g) in blended) if (r.IsDestroyed || frame - g.lastUsedFrame > 600) (dead ??= new()).Add(r);
        if (dead is not null) foreach (var r in dead) { blended[r].Release(); blended.Remove(r); }
        EvictCameras();
    }

    /// <summary>Frees GPU meshes, batches, textures and the shader; call before the window closes.</summary>
    public void ReleaseGpu()
    {
        if (!ready) return;
        foreach (var g in meshes.Values) g.Release();
        foreach (var g in blended.Values) g.Release();
        ReleaseCameras();
        meshes.Clear(); blended.Clear();
        batcher.Invalidate();
        RaylibTextures.UnloadAll();
        Raylib.UnloadTexture(softDot);
        Raylib.UnloadShader(shader);
        Raylib.UnloadShader(flatShader);
        Raylib.UnloadShader(plainShader);
        ready = false;
        curMode = -1; curOutline = -1f; plainMode = -1;
    }

    public override void Shutdown() => ReleaseGpu();

    internal static Raylib_cs.Color ToRl(EColor c) => new(B(c.r), B(c.g), B(c.b), B(c.a));
    static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    const int GL_DEPTH_BUFFER_BIT = 0x100, GL_STENCIL_BUFFER_BIT = 0x400, GL_COLOR_BUFFER_BIT = 0x4000;

    /// <summary>
    /// Clears colour, depth and stencil of the bound target. Nothing draws with the stencil, but the window's depth
    /// buffer shares its words with it: clearing depth alone makes software GL keep the stencil bits of every pixel
    /// (a read and a write each), while clearing both is a plain fill.
    /// </summary>
    internal static void ClearScreen(Raylib_cs.Color c)
    {
        if (clearFailed) { Raylib.ClearBackground(c); return; }
        Rlgl.ClearColor(c.R, c.G, c.B, c.A);
        try { glClear(GL_COLOR_BUFFER_BIT | GL_DEPTH_BUFFER_BIT | GL_STENCIL_BUFFER_BIT); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { clearFailed = true; Raylib.ClearBackground(c); }
    }

    [DllImport("libGL.so.1", EntryPoint = "glFlush")] static extern void glFlush();
    static bool flushFailed;
    /// <summary>Hands everything drawn so far to the rasterizer threads without waiting for them.</summary>
    internal static void Flush() => GlFlush();
    static void GlFlush()
    {
        if (flushFailed) return;
        Rlgl.DrawRenderBatchActive();
        try { glFlush(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { flushFailed = true; }
    }
    [DllImport("libGL.so.1", EntryPoint = "glClear")] static extern void glClear(int mask);
    static bool clearFailed;
    static void GlClearDepth()
    {
        if (clearFailed) return;
        try { glClear(GL_DEPTH_BUFFER_BIT | GL_STENCIL_BUFFER_BIT); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { clearFailed = true; Log.Warning("depth-only camera clear is not available here"); }
    }
}
