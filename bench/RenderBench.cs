/*
 * Measures a drawn frame against a bare buffer swap, in a real raylib window. Setup opens the
 * window, builds the scene and runs some frames; BenchmarkDotNet then calls Frame and SwapOnly
 * repeatedly, and Cleanup prints the renderer's counters before closing everything. The scene
 * lives in the static World, so Setup and Cleanup both reset it. Frame depends on the characters
 * Setup stored in movers, and both benchmarks need the open window.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Raylib = Raylib_cs.Raylib;
using TraceLogLevel = Raylib_cs.TraceLogLevel;
using Snackhouse.Engine;
using Snackhouse.Engine.RaylibBackend;

namespace Snackhouse.Bench;

/// <summary>
/// One window frame (World.Step with every draw, then the buffer swap) of a room with 300 static
/// boxes and 10 moving characters at 540x960. Needs a display: run under xvfb-run.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(InProcessConfig))]
public class RenderBench
{
    // In process: the window lives in this process, and the bench project's assembly name differs from its file name.
    sealed class InProcessConfig : ManualConfig
    {
        public InProcessConfig() => AddJob(Job.Default.WithToolchain(InProcessEmitToolchain.Instance).WithWarmupCount(5).WithIterationCount(15));
    }

    RaylibRenderer? renderer;
    readonly List<Transform> movers = new();

    [GlobalSetup]
    public void Setup()
    {
        if (!RaylibBackend.HasDisplay(out var reason)) throw new InvalidOperationException(reason + "; run under xvfb-run");
        World.Reset();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(540, 960, "Snackhouse bench");
        // Zero lifts raylib's frame cap; with a target set, EndDrawing would wait and the wait
        // would be counted as frame time.
        Raylib.SetTargetFPS(0);
        Screen.width = 540; Screen.height = 960;
        renderer = new RaylibRenderer();
        World.AddSystem(renderer);

        var cam = new GameObject("cam") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 5.5f, 3.4f);
        cam.transform.rotation = Rotation.Euler(55, 180, 0);
        Shader.SetGlobalColor("_XRayColor", new Engine.Color(1f, 0.6f, 0.2f, 0.9f));

        var floor = Part(null, MeshBuilder.Plane(12, 12), new Engine.Color(0.95f, 0.85f, 0.7f), Vector3.Zero, true);
        var box = MeshBuilder.Box(new Vector3(0.35f, 0.35f, 0.35f));
        var mats = new[] { Mat(new Engine.Color(0.98f, 0.72f, 0.78f)), Mat(new Engine.Color(0.68f, 0.92f, 0.82f)), Mat(new Engine.Color(0.8f, 0.74f, 0.98f)) };
        for (int i = 0; i < 300; i++)
        {
            var go = new GameObject("box");
            // Integer division turns i into 20 columns, 5 rows and 3 layers. For i = 137, column
            // 17 gives x = 3.49, layer 1 gives y = 0.535, and row 6 % 5 = 1 gives z = -3.1.
            go.transform.position = new Vector3(-4.5f + i % 20 * 0.47f, 0.175f + i / 100 * 0.36f, -4f + i / 20 % 5 * 0.9f);
            var r = go.AddComponent<MeshRenderer>();
            r.mesh = box; r.sharedMaterial = mats[i % 3]; r.isStatic = true;
        }
        var head = MeshBuilder.Sphere(0.22f, 20, 14);
        var body = MeshBuilder.RoundedBox(new Vector3(0.42f, 0.4f, 0.3f), 0.13f, 3);
        var limb = MeshBuilder.Capsule(0.07f, 0.34f, 10);
        var eye = MeshBuilder.Sphere(0.05f, 10, 8);
        for (int c = 0; c < 10; c++)
        {
            var root = new GameObject("character");
            // Two rows of five: c = 7 gives x = 0 and, as 7 / 5 is 1, z = -1.7.
            root.transform.position = new Vector3(-2f + c % 5, 0, 0.5f - c / 5 * 2.2f);
            var col = new Engine.Color(0.3f + 0.07f * c, 0.6f, 1f - 0.08f * c);
            Part(root.transform, body, col, new Vector3(0, 0.42f, 0), false).castBlobShadow = true;
            Part(root.transform, head, new Engine.Color(1f, 0.86f, 0.74f), new Vector3(0, 0.82f, 0), false);
            Part(root.transform, eye, Engine.Color.white, new Vector3(-0.08f, 0.86f, 0.18f), false);
            Part(root.transform, eye, Engine.Color.white, new Vector3(0.08f, 0.86f, 0.18f), false);
            foreach (var x in new[] { -0.27f, 0.27f }) Part(root.transform, limb, col, new Vector3(x, 0.45f, 0), false);
            foreach (var x in new[] { -0.1f, 0.1f }) Part(root.transform, limb, col, new Vector3(x, 0.17f, 0), false);
            movers.Add(root.transform);
        }
        _ = floor;
        // These frames run before measurement so that first-use costs stay out of the results.
        for (int i = 0; i < 30; i++) Frame();
    }

    static Material Mat(Engine.Color c) { var m = new Material("Standard"); m.SetColor("_Color", c); return m; }

    /// <summary>
    /// A null parent means scenery: the part stays at the root and gets no x-ray flag. Each call
    /// makes its own material, so parts can share a mesh but not a material.
    /// </summary>
    static MeshRenderer Part(Transform? parent, Mesh mesh, Engine.Color c, Vector3 local, bool isStatic)
    {
        var go = new GameObject("part");
        if (parent is not null) go.transform.SetParent(parent, false);
        go.transform.localPosition = local;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh; r.sharedMaterial = Mat(c); r.isStatic = isStatic; r.xray = parent is not null;
        return r;
    }

    [Benchmark(Description = "frame: 300 static boxes + 10 characters, 540x960")]
    public void Frame()
    {
        // Read before World.Step, so the pose uses the time at the start of the frame. Turns are
        // 90 degrees a second with 36 degrees between neighbours: at t = 2, mover 3 is at 288.
        float t = Time.time;
        for (int i = 0; i < movers.Count; i++)
            movers[i].localRotation = Rotation.Euler(0, t * 90f + i * 36f, 0);
        Raylib.BeginDrawing();
        World.Step(1f / 60f);
        Raylib.EndDrawing();
    }

    [Benchmark(Description = "swap only: clear and present, 540x960")]
    public void SwapOnly()
    {
        // Subtract this figure from Frame's to estimate what stepping and drawing the scene cost.
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color((byte)40, (byte)40, (byte)40, (byte)255));
        Raylib.EndDrawing();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// render stats: {renderer?.drawCalls} draw calls, {renderer?.staticBatchRebuilds} static batch builds, " +
                          $"{renderer?.xraySilhouettes} of {renderer?.xrayParts} x-ray parts drawn as silhouettes");
        // GPU resources must go while the window's graphics context still exists, so CloseWindow
        // comes last.
        renderer?.ReleaseGpu();
        World.Reset();
        Raylib.CloseWindow();
    }
}
