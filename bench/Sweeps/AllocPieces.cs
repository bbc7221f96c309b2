using Snackhouse.Engine;

namespace Snackhouse.Bench.Sweeps;

/// <summary>
/// `allocs --pieces`: which piece of a frame (a system, or a behaviour type, in a phase) allocated. The
/// probe reads the thread's byte count at each piece's end; what a piece allocated is the growth since
/// the last piece ended, and the probe's own bookkeeping is left out of it.
/// </summary>
public sealed class AllocPieces : IFrameProbe
{
    readonly Dictionary<(FramePhase, Type), long> frame = new();
    long mark;

    public void BeginFrame()
    {
        frame.Clear();
        mark = GC.GetAllocatedBytesForCurrentThread();
    }

    public void Record(FramePhase phase, Type who, long ticks)
    {
        long now = GC.GetAllocatedBytesForCurrentThread();
        if (now > mark) frame[(phase, who)] = frame.GetValueOrDefault((phase, who)) + (now - mark);
        mark = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>This frame's allocating pieces, biggest first: "Update AutoplayBot 56 B; ...".</summary>
    public string Describe() => string.Join("; ", frame.OrderByDescending(p => p.Value)
        .Select(p => $"{p.Key.Item1} {p.Key.Item2.Name} {p.Value} B"));
}
