using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Snackhouse.TestSupport;

namespace Snackhouse.App.Tests.Window;

/// <summary>
/// The real executable in its window, driven through the X server with xdotool (XTest), the way a
/// person's mouse and keyboard reach it. Reads the --report lines as they come.
/// </summary>
sealed class WindowApp : IDisposable
{
    public const int WaitMs = 30_000;

    Process process;
    readonly List<JsonElement> events = new();
    readonly System.Text.StringBuilder errors = new();
    public readonly string dataDir = TestData.NewFolder("window");
    public string WindowId { get; }

    readonly IReadOnlyDictionary<string, string>? environment;

    public WindowApp(params string[] args) : this((Action<string>?)null, args) { }

    /// <summary>Starts the app with these environment variables set.</summary>
    public WindowApp(IReadOnlyDictionary<string, string> environment, params string[] args) : this(null, environment, args) { }

    public WindowApp(Action<string>? prepareDataDir, params string[] args) : this(prepareDataDir, null, args) { }

    /// <summary>Starts the app after <paramref name="prepareDataDir"/> has put files into its (new) data folder.</summary>
    WindowApp(Action<string>? prepareDataDir, IReadOnlyDictionary<string, string>? environment, string[] args)
    {
        this.environment = environment;
        if (prepareDataDir is not null)
        {
            Directory.CreateDirectory(dataDir);
            prepareDataDir(dataDir);
        }
        for (int attempt = 1; ; attempt++)
        {
            process = Start(args);
            var id = FindWindow();
            if (id is not null) { WindowId = id; return; }
            if (attempt == 3 || !process.HasExited || !RefusedByTheXServer(process.ExitCode, Errors))
                throw new Xunit.Sdk.XunitException($"the window did not appear (exit {(process.HasExited ? process.ExitCode : -1)})\n" + Errors);
            process.Dispose();
            lock (events) events.Clear();
            lock (errors) errors.Clear();
        }
    }

    Process Start(string[] args)
    {
        var psi = new ProcessStartInfo(TestData.DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (environment is not null)
            foreach (var (k, v) in environment) psi.Environment[k] = v;
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "snackhouse.dll"));
        foreach (var a in new[] { "--data-dir", dataDir, "--report" }.Concat(args)) psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, e) =>
        {
            if (string.IsNullOrWhiteSpace(e.Data)) return;
            var el = JsonDocument.Parse(e.Data).RootElement.Clone();
            lock (events) { events.Add(el); Monitor.PulseAll(events); }
        };
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (errors) errors.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    // The app's visible window, polled while the app runs; null when it ended first or never showed one.
    string? FindWindow()
    {
        var until = Environment.TickCount64 + WaitMs;
        while (Environment.TickCount64 < until)
        {
            var id = XdoOut("search", "--onlyvisible", "--pid", process.Id.ToString(CultureInfo.InvariantCulture)).Split('\n')[0].Trim();
            if (id.Length > 0) return id;
            if (process.HasExited) { process.WaitForExit(); return null; }
            Thread.Sleep(200);
        }
        return null;
    }

    /// <summary>
    /// A busy X server now and then refuses a new connection for a moment. The app then says it has no
    /// display (4), or, when the refusal comes between its display check and the window library's own
    /// connection, raylib (5.5 ignores that failure) crashes opening the window: both are worth another start.
    /// </summary>
    public static bool RefusedByTheXServer(int exitCode, string stderr) =>
        exitCode == 4 || exitCode == 139 && stderr.Contains("Failed to open display", StringComparison.Ordinal);

    public string Errors { get { lock (errors) return errors.ToString(); } }

    /// <summary>Waits for the n-th (1-based) report line of that event; fails after <see cref="WaitMs"/>.</summary>
    public JsonElement WaitFor(string name, int nth = 1, int timeoutMs = WaitMs)
    {
        var until = Environment.TickCount64 + timeoutMs;
        lock (events)
        {
            while (true)
            {
                var found = events.Where(e => e.GetProperty("event").GetString() == name).Skip(nth - 1).FirstOrDefault();
                if (found.ValueKind != JsonValueKind.Undefined) return found;
                long left = until - Environment.TickCount64;
                if (left <= 0 || process.HasExited && !Monitor.Wait(events, 200))
                    throw new Xunit.Sdk.XunitException($"no '{name}' line #{nth} within {timeoutMs} ms; got: {string.Join(" ", events)}\n{Errors}");
                Monitor.Wait(events, (int)Math.Min(left, 200));
            }
        }
    }

    public int Count(string name)
    {
        lock (events) return events.Count(e => e.GetProperty("event").GetString() == name);
    }

    /// <summary>The window's size in pixels.</summary>
    public (int w, int h) Size()
    {
        var shell = XdoOut("getwindowgeometry", "--shell", WindowId);
        int Get(string key) => int.Parse(shell.Split('\n').First(l => l.StartsWith(key + "=", StringComparison.Ordinal))[(key.Length + 1)..], CultureInfo.InvariantCulture);
        return (Get("WIDTH"), Get("HEIGHT"));
    }

    /// <summary>Waits until the window has that size (a resize or full-screen switch takes a few frames).</summary>
    public void WaitForSize(int w, int h)
    {
        var until = Environment.TickCount64 + WaitMs;
        while (Size() != (w, h))
        {
            if (Environment.TickCount64 > until) Assert.Fail($"the window is {Size()}, not {(w, h)}");
            Thread.Sleep(100);
        }
    }

    public void Focus() => Xdo("windowfocus", "--sync", WindowId);

    /// <summary>A click at a window point: press, hold for a few frames, release (raylib misses clicks shorter than a frame).</summary>
    public void Click(float x, float y)
    {
        Focus();
        MoveTo(x, y);
        Thread.Sleep(150);
        Xdo("mousedown", "1");
        Thread.Sleep(150);
        Xdo("mouseup", "1");
    }

    public void MoveTo(float x, float y) =>
        Xdo("mousemove", "--window", WindowId, ((int)x).ToString(CultureInfo.InvariantCulture), ((int)y).ToString(CultureInfo.InvariantCulture));

    public void MouseDown() => Xdo("mousedown", "1");
    public void MouseUp() => Xdo("mouseup", "1");

    /// <summary>A key tapped as xdotool taps it: press and release at once, often within one frame.</summary>
    public void Key(string key)
    {
        Focus();
        Xdo("key", key);
    }

    public void KeyDown(string key) { Focus(); Xdo("keydown", key); }
    public void KeyUp(string key) => Xdo("keyup", key);

    /// <summary>Moves the window's top-left corner to that screen point (so a grab of a large window is not clipped).</summary>
    public void MoveWindow(int x, int y) => Xdo("windowmove", "--sync", WindowId, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));

    public void Resize(int w, int h) => Xdo("windowsize", "--sync", WindowId, w.ToString(CultureInfo.InvariantCulture), h.ToString(CultureInfo.InvariantCulture));

    /// <summary>Asks the app to stop as a closed window would (SIGTERM) and returns its exit code.</summary>
    public int Stop()
    {
        if (!process.HasExited) Process.Start("kill", ["-TERM", process.Id.ToString(CultureInfo.InvariantCulture)])!.WaitForExit();
        Assert.True(process.WaitForExit(WaitMs), "the app did not stop");
        process.WaitForExit(); // drains the output readers
        return process.ExitCode;
    }

    public void Screenshot(string path) => Process.Start("import", ["-window", WindowId, path])!.WaitForExit(10_000);

    public void Dispose()
    {
        try { if (!process.HasExited) process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
        process.Dispose();
        TestData.Delete(dataDir);
    }

    static void Xdo(params string[] args) => XdoOut(args);

    static string XdoOut(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(WaitMs)) { p.Kill(); Assert.Fail("xdotool " + string.Join(' ', args) + " hung"); }
        return output.Result;
    }

    /// <summary>Distance on the floor between the player in two report lines.</summary>
    public static float Moved(JsonElement a, JsonElement b)
    {
        var p = a.GetProperty("player");
        var q = b.GetProperty("player");
        float dx = (float)(q.GetProperty("x").GetDouble() - p.GetProperty("x").GetDouble());
        float dz = (float)(q.GetProperty("z").GetDouble() - p.GetProperty("z").GetDouble());
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}
