namespace Snackhouse.Engine;

/// <summary>
/// The last <see cref="Capacity"/> log lines in memory, for the on-screen console. Always listening;
/// <see cref="version"/> changes on every new line so a view redraws only when something arrived.
/// </summary>
public static class LogBuffer
{
    public const int DefaultCapacity = 200;

    static readonly object gate = new();
    static LogEntry[] ring = new LogEntry[DefaultCapacity];
    static int start, count;

    public static int Capacity { get { lock (gate) return ring.Length; } }
    public static int Count { get { lock (gate) return count; } }
    public static int version { get; private set; }

    /// <summary>Changes the number of lines kept (at least 1), keeping the newest.</summary>
    public static void SetCapacity(int lines)
    {
        lines = Math.Max(1, lines);
        lock (gate)
        {
            var old = Snapshot();
            ring = new LogEntry[lines];
            start = 0;
            count = 0;
            for (int i = Math.Max(0, old.Length - lines); i < old.Length; i++) Push(old[i]);
            version++;
        }
    }

    public static void Add(LogLevel level, string message)
    {
        lock (gate)
        {
            Push(new LogEntry(level, message ?? "", Time.frameCount));
            version++;
        }
    }

    static void Push(LogEntry e)
    {
        if (count < ring.Length) ring[(start + count++) % ring.Length] = e;
        else
        {
            ring[start] = e;
            start = (start + 1) % ring.Length;
        }
    }

    /// <summary>The line <paramref name="index"/> lines after the oldest kept one.</summary>
    public static LogEntry Get(int index)
    {
        lock (gate)
        {
            if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
            return ring[(start + index) % ring.Length];
        }
    }

    /// <summary>Copies the kept lines, oldest first, into <paramref name="into"/> (cleared first).</summary>
    public static void CopyTo(List<LogEntry> into)
    {
        lock (gate)
        {
            into.Clear();
            for (int i = 0; i < count; i++) into.Add(ring[(start + i) % ring.Length]);
        }
    }

    public static LogEntry[] Snapshot()
    {
        lock (gate)
        {
            var a = new LogEntry[count];
            for (int i = 0; i < count; i++) a[i] = ring[(start + i) % ring.Length];
            return a;
        }
    }

    public static void Clear()
    {
        lock (gate)
        {
            Array.Clear(ring);
            start = count = 0;
            version++;
        }
    }

    internal static void Install() => Log.AddSink(Add);
}
