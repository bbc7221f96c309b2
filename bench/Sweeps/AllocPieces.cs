using Snackhouse.Engine;

namespace Snackhouse.Bench.Sweeps;

/// <summary>
/// A frame probe that names the frame pieces (phase and system or behaviour type) that allocate: the
/// thread's allocated-bytes count is read at every piece's end, so each piece's bytes are exact. Its own
/// bookkeeping is taken out of the count.
/// </summary>
public sealed class AllocPieces : IFrameProbe
{
    readonly (FramePhase phase, Type who, long bytes)[] hits = new (FramePhase, Type, long)[256];
    int count;
    long mark;

    public void BeginFrame() { count = 0; mark = GC.GetAllocatedBytesForCurrentThread(); }

    public void Record(FramePhase phase, Type who, long ticks)
    {
        long now = GC.GetAllocatedBytesForCurrentThread();
        if (now != mark && count < hits.Length) hits[count++] = (phase, who, now - mark);
        mark = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>This frame's allocating pieces, e.g. "Fixed:PhysicsSystem 160".</summary>
    public string Describe()
    {
        var parts = new string[count];
        for (int i = 0; i < count; i++) parts[i] = $"{hits[i].phase}:{hits[i].who.Name} {hits[i].bytes}";
        return string.Join(" + ", parts);
    }
}
