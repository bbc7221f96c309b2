using System.Globalization;
using System.Text;

namespace Snackhouse.Engine;

/// <summary>
/// Writes the log to "log.txt" in the data folder; the previous run's log is kept as "log.prev.txt".
/// Each line is flushed, so the file holds everything up to a crash.
/// </summary>
public static class LogFile
{
    public const string FileName = "log.txt", PreviousFileName = "log.prev.txt";

    static readonly object gate = new();
    static StreamWriter? writer;
    static readonly Action<LogLevel, string> sink = Write;

    public static string? path { get; private set; }
    public static bool IsOpen { get { lock (gate) return writer is not null; } }

    /// <summary>Starts the file in <paramref name="folder"/> (the data folder by default). Failure is logged, not thrown.</summary>
    public static void Open(string? folder = null)
    {
        Close();
        string? failure = null;
        lock (gate)
        {
            try
            {
                folder ??= DataPaths.persistentDataPath;
                Directory.CreateDirectory(folder);
                var file = Path.Combine(folder, FileName);
                if (File.Exists(file)) File.Move(file, Path.Combine(folder, PreviousFileName), overwrite: true);
                var fs = new FileStream(file, FileMode.Create, FileAccess.Write, FileShare.Read);
                writer = new StreamWriter(fs, new UTF8Encoding(false)) { AutoFlush = true };
                path = file;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                writer = null;
                path = null;
                failure = $"Log file could not be opened in {folder}: {e.Message}";
            }
        }
        // Logging happens outside our lock: Log calls sinks under its own lock, so this keeps one lock order.
        if (failure is not null) Log.Warning(failure);
        else Log.AddSink(sink);
    }

    /// <summary>Ends the file. A disk that filled up meanwhile loses the last lines, never the process.</summary>
    public static void Close()
    {
        Log.RemoveSink(sink);
        lock (gate) Drop();
    }

    static void Write(LogLevel level, string message)
    {
        string? failure = null;
        lock (gate)
        {
            if (writer is null) return;
            var tag = level switch { LogLevel.Warning => "warn ", LogLevel.Error => "error", _ => "info " };
            try { writer.WriteLine($"{DateTime.Now.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture)} {tag} {message}"); }
            catch (Exception e) when (e is IOException or ObjectDisposedException)
            {
                // Full disk or a vanished folder: stop writing the file; the console still has every line.
                failure = $"Log file {path} stopped: {e.Message}";
                Drop();
            }
        }
        if (failure is not null) Console.Error.WriteLine("[warn] " + failure);
    }

    // Disposing flushes what is buffered; on a full disk that throws, and the handle is closed regardless.
    static void Drop()
    {
        var w = writer;
        writer = null;
        if (w is null) return;
        try { w.Dispose(); }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            try { w.BaseStream.Dispose(); } catch (IOException) { }
        }
    }
}
