using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Snackhouse.Engine;

/// <summary>
/// One running game per data folder. Two games writing the same saves undo each other's progress
/// and trip over each other's temporary files, so the first one holds an exclusive lock on
/// "snackhouse.lock" for its whole run and writes its process id into it. The lock belongs to the
/// open file, so the system drops it when the holder dies in any way; a file left behind by a
/// killed run is simply taken over.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "snackhouse.lock";

    FileStream? file;

    /// <summary>The lock file's path.</summary>
    public string FilePath { get; }

    DataFolderLock(FileStream file, string path) { this.file = file; FilePath = path; }

    /// <summary>
    /// Takes the folder's lock. Returns null when another process holds it (its id in
    /// <paramref name="holderPid"/>, 0 when it could not be read) or the lock file cannot be made
    /// (the reason in <paramref name="problem"/>).
    /// </summary>
    public static DataFolderLock? TryAcquire(string folder, out int holderPid, out string? problem)
    {
        holderPid = 0;
        problem = null;
        var path = Path.Combine(folder, FileName);
        FileStream fs;
        try
        {
            Directory.CreateDirectory(folder);
            // FileShare.None is an exclusive, non-blocking lock of the open file on every system .NET runs on.
            fs = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1);
        }
        catch (IOException e) when (File.Exists(path) && e is not PathTooLongException)
        {
            holderPid = ReadHolder(path);
            if (holderPid == 0 && !IsLockedByOther(e)) problem = e.Message;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }

        try
        {
            int previous = ParsePid(ReadAll(fs));
            if (previous != 0 && previous != Environment.ProcessId)
                Log.Info($"Data folder {folder}: the lock left by process {previous}, which is no longer running, is taken over");
            fs.SetLength(0);
            fs.Position = 0;
            var bytes = Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n");
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
            return new DataFolderLock(fs, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            fs.Dispose();
            problem = e.Message;
            return null;
        }
    }

    /// <summary>Gives the folder up: the file is emptied (not deleted: a waiting starter may already have it open) and unlocked.</summary>
    public void Dispose()
    {
        var fs = file;
        file = null;
        if (fs is null) return;
        try { fs.SetLength(0); fs.Flush(); }
        catch (IOException) { /* the lock goes with the handle either way */ }
        finally { fs.Dispose(); }
    }

    static bool IsLockedByOther(IOException e) => e.HResult is 11 or 32 or unchecked((int)0x80070020);

    /// <summary>The holder's process id, read without asking for a lock (a locked file cannot be opened the usual way).</summary>
    static int ReadHolder(string path)
    {
        try
        {
            if (OperatingSystem.IsWindows())
            {
                using var shared = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                return ParsePid(ReadAll(shared));
            }
            int fd = open(path, 0 /* O_RDONLY */);
            if (fd < 0) return 0;
            using var fs = new FileStream(new SafeFileHandle(fd, ownsHandle: true), FileAccess.Read, 1);
            return ParsePid(ReadAll(fs));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
    }

    static string ReadAll(FileStream fs)
    {
        var buf = new byte[32];
        int n = fs.Read(buf, 0, buf.Length);
        return Encoding.ASCII.GetString(buf, 0, Math.Max(n, 0));
    }

    static int ParsePid(string text) =>
        int.TryParse(text.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out int pid) && pid > 0 ? pid : 0;

    [DllImport("libc", SetLastError = true)] static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
}
