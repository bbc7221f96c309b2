/*
 * Starts the built game under the dotnet host and gathers its output while it runs. Run covers a
 * whole run with a time limit; Start hands back a live process that the caller must dispose, which
 * kills it if it is still running. The output readers fill two buffers from other threads, so each
 * buffer is locked on every read and write.
 */
using System.Diagnostics;
using System.Text;
using Snackhouse.TestSupport;

namespace Snackhouse.App.Tests.Faults;

/// <summary>The built game as a child process, as a player or a script starts it.</summary>
public sealed class AppProcess : IDisposable
{
    readonly Process process;
    readonly StringBuilder stdout = new(), stderr = new();

    AppProcess(Process p)
    {
        process = p;
        // A null Data marks the end of the stream, not an empty line.
        p.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (stdout) stdout.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (stderr) stderr.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
    }

    public int Id => process.Id;
    public string Stdout { get { lock (stdout) return stdout.ToString(); } }
    public string Stderr { get { lock (stderr) return stderr.ToString(); } }

    public static AppProcess Start(bool window, params string[] args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "snackhouse.dll");
        Assert.True(File.Exists(dll), $"the app is not built: {dll}");
        // Redirected streams and a changed environment both require UseShellExecute to be false.
        var psi = new ProcessStartInfo(TestData.DotnetHost()) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // The child inherits the test's environment, so DISPLAY is removed to keep a headless run
        // from finding a display.
        if (!window) psi.Environment.Remove("DISPLAY");
        return new AppProcess(Process.Start(psi)!);
    }

    /// <summary>Runs to the end (failing the test after <paramref name="seconds"/>) and returns the exit code.</summary>
    public static (int code, string stdout, string stderr) Run(bool window, int seconds, params string[] args)
    {
        using var p = Start(window, args);
        int code = p.WaitForExit(seconds);
        return (code, p.Stdout, p.Stderr);
    }

    public int WaitForExit(int seconds)
    {
        // This overload takes milliseconds and can return before the last output has been
        // delivered, hence the second wait below.
        if (!process.WaitForExit(seconds * 1000))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"the game did not stop within {seconds} s; stderr: {Stderr}");
        }
        process.WaitForExit(); // drains the output readers
        return process.ExitCode;
    }

    public bool HasExited => process.HasExited;

    public void Kill()
    {
        // The whole tree is killed so that no child of the game survives it; the wait then makes
        // sure it has ended before its files are read or deleted.
        process.Kill(entireProcessTree: true);
        process.WaitForExit();
    }

    public void Dispose()
    {
        if (!process.HasExited) Kill();
        process.Dispose();
    }

    /// <summary>A copy of the built content, to damage one file of.</summary>
    public static string CopyContent(string to)
    {
        var from = Path.Combine(AppContext.BaseDirectory, "content");
        // Folders come first because File.Copy does not create them. It does not overwrite either,
        // so the target must not already hold a copy.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(dir.Replace(from, to, StringComparison.Ordinal));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, file.Replace(from, to, StringComparison.Ordinal));
        return to;
    }
}
