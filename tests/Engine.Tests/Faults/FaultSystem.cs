using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Snackhouse.Engine.Tests.Faults;

/// <summary>
/// The system faults the fault tables stage: a file the process may not read (even as root), a FIFO,
/// a full disk. Each is real, not a stand-in in the code under test.
/// </summary>
internal static class FaultSystem
{
    public static bool IsRoot => geteuid() == 0;

    public static void MakeFifo(string path)
    {
        if (mkfifo(path, 0x1A4 /* 0644 */) != 0) throw new IOException($"mkfifo {path} failed (errno {Marshal.GetLastPInvokeError()})");
    }

    /// <summary>
    /// Runs <paramref name="action"/> on this thread without the right to read or search files it has no
    /// permission for. Root ignores file modes through two capabilities; they are taken out of this
    /// thread's effective set only (capabilities are per thread) and put back afterwards.
    /// </summary>
    public static T WithoutFileOverride<T>(Func<T> action)
    {
        if (!IsRoot) return action();
        var header = new CapHeader { version = 0x20080522, pid = 0 };
        var data = new CapData[2];
        if (capget(ref header, data) != 0) throw new InvalidOperationException($"capget failed (errno {Marshal.GetLastPInvokeError()})");
        var saved = (CapData[])data.Clone();
        const uint DacOverride = 1u << 1, DacReadSearch = 1u << 2;
        data[0].effective &= ~(DacOverride | DacReadSearch);
        if (capset(ref header, data) != 0) throw new InvalidOperationException($"capset failed (errno {Marshal.GetLastPInvokeError()})");
        try { return action(); }
        finally
        {
            if (capset(ref header, saved) != 0) throw new InvalidOperationException($"capabilities could not be restored (errno {Marshal.GetLastPInvokeError()})");
        }
    }

    /// <summary>A small file system mounted at <paramref name="dir"/> (tmpfs), to fill up. Needs root.</summary>
    public static IDisposable MountTinyDisk(string dir, int kilobytes)
    {
        Directory.CreateDirectory(dir);
        Run("mount", $"-t tmpfs -o size={kilobytes}k tmpfs {dir}");
        return new Unmount(dir);
    }

    /// <summary>Fills the file system that holds <paramref name="dir"/> to the last byte.</summary>
    public static string Fill(string dir)
    {
        var filler = Path.Combine(dir, "filler");
        var block = new byte[4096];
        using var fs = new FileStream(filler, FileMode.Create, FileAccess.Write, FileShare.None, 1);
        try { while (true) fs.Write(block); }
        catch (IOException) { }
        for (int size = 2048; size >= 1; size /= 2)
        {
            try { while (true) { fs.Write(block, 0, size); fs.Flush(); } }
            catch (IOException) { }
        }
        try { fs.Dispose(); } catch (IOException) { }
        return filler;
    }

    sealed class Unmount(string dir) : IDisposable
    {
        public void Dispose() => Run("umount", "-l " + dir);
    }

    static void Run(string file, string args)
    {
        using var p = Process.Start(new ProcessStartInfo(file, args) { RedirectStandardError = true, UseShellExecute = false })!;
        var err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{file} {args} failed: {err}");
    }

    [StructLayout(LayoutKind.Sequential)] struct CapHeader { public uint version; public int pid; }
    [StructLayout(LayoutKind.Sequential)] struct CapData { public uint effective, permitted, inheritable; }

    [DllImport("libc", SetLastError = true)] static extern int capget(ref CapHeader header, [In, Out] CapData[] data);
    [DllImport("libc", SetLastError = true)] static extern int capset(ref CapHeader header, [In] CapData[] data);
    [DllImport("libc", SetLastError = true)] static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);
    [DllImport("libc")] static extern uint geteuid();
}
