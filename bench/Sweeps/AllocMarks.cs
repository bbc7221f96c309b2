namespace Snackhouse.Bench.Sweeps;

/// <summary>
/// Marks each counted play frame of the `allocs` sweep in a trace, so a trace taken with the runtime's
/// sampled-allocation events on (a startup EventPipe session) can be cut into frames.
/// </summary>
[System.Diagnostics.Tracing.EventSource(Name = "Snackhouse-AllocSweep")]
public sealed class AllocMarks : System.Diagnostics.Tracing.EventSource
{
    public static readonly AllocMarks Log = new();
    [System.Diagnostics.Tracing.Event(1)] public void FrameBegin(int level, int frame) => WriteEvent(1, level, frame);
    // All three long: WriteEvent(int, long, long, long) then writes what the event's description says.
    [System.Diagnostics.Tracing.Event(2)] public void FrameEnd(long level, long frame, long bytes) => WriteEvent(2, level, frame, bytes);
}
