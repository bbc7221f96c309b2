using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Snackhouse.Engine;

/// <summary>How a read of a small data file ended.</summary>
internal enum FileReadResult
{
    /// <summary>The whole file is in the bytes.</summary>
    Read,
    /// <summary>There is no file.</summary>
    Missing,
    /// <summary>The file is there but cannot be read now (permission, a pipe or device in its place, an I/O error). Its content is unknown, not bad.</summary>
    Unavailable,
    /// <summary>The file is larger than the reader accepts.</summary>
    TooLarge,
}

/// <summary>
/// Reads a whole data file without ever blocking: a FIFO or a device put in the file's place is
/// reported instead of being opened for a read that waits for ever, and a size cap keeps a runaway
/// file from taking all memory.
/// </summary>
internal static class SafeFileRead
{
    const int O_RDONLY = 0, O_NONBLOCK_LINUX = 0x800, O_NONBLOCK_MAC = 0x4, O_CLOEXEC_LINUX = 0x80000;

    public static FileReadResult ReadAll(string path, long maxBytes, out byte[] bytes, out string problem)
    {
        bytes = [];
        problem = "";
        FileSystemInfo info = new FileInfo(path);
        if (!info.Exists)
        {
            if (Directory.Exists(path)) { problem = "is a folder, not a file"; return FileReadResult.Unavailable; }
            return FileReadResult.Missing;
        }
        try
        {
            using var fs = Open(path);
            // Regular files seek; pipes, sockets and character devices do not.
            if (!fs.CanSeek) { problem = "is not a regular file (a pipe or a device)"; return FileReadResult.Unavailable; }
            long length = fs.Length;
            if (length > maxBytes) { problem = $"is {length} bytes, more than the {maxBytes} accepted"; return FileReadResult.TooLarge; }
            var data = new byte[length];
            int total = 0;
            while (total < data.Length)
            {
                int n = fs.Read(data, total, data.Length - total);
                if (n <= 0) break;
                total += n;
            }
            bytes = total == data.Length ? data : data.AsSpan(0, total).ToArray();
            return FileReadResult.Read;
        }
        catch (FileNotFoundException) { return FileReadResult.Missing; }
        catch (DirectoryNotFoundException) { return FileReadResult.Missing; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or OutOfMemoryException)
        {
            problem = $"cannot be read ({e.Message})";
            return FileReadResult.Unavailable;
        }
    }

    static FileStream Open(string path)
    {
        if (OperatingSystem.IsWindows()) return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1);
        // Non-blocking open: opening a FIFO for reading would otherwise wait for a writer.
        int flags = O_RDONLY | (OperatingSystem.IsLinux() ? O_NONBLOCK_LINUX | O_CLOEXEC_LINUX : O_NONBLOCK_MAC);
        int fd = open(path, flags);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno == 2 /* ENOENT */) throw new FileNotFoundException("no such file", path);
            if (errno is 1 or 13 /* EPERM, EACCES */) throw new UnauthorizedAccessException($"permission denied (errno {errno})");
            throw new IOException($"open failed (errno {errno})");
        }
        return new FileStream(new SafeFileHandle(fd, ownsHandle: true), FileAccess.Read, 1);
    }

    [DllImport("libc", SetLastError = true)] static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
}
