using System.Diagnostics;

namespace Snackhouse.Engine;

/// <summary>One step of a scene switch: how long it took, what it allocated on the loading thread, how many gen0 collections ran in it.</summary>
public readonly record struct SceneLoadStep(long ticks, long bytes, int gen0)
{
    public double Ms => ticks * 1000.0 / Stopwatch.Frequency;
}

/// <summary>
/// Where the last scene switch went, step by step (destroying the old scene, its unloaded callbacks,
/// building the new one from its source, waking it, its loaded callbacks). Kept so a load's cost can
/// be seen without a profiler; taking it costs a few counter reads per load, no allocation.
/// </summary>
public readonly record struct SceneLoadTimes(SceneLoadStep destroy, SceneLoadStep unloaded, SceneLoadStep build, SceneLoadStep wake, SceneLoadStep loaded)
{
    public SceneLoadStep Total => new(
        destroy.ticks + unloaded.ticks + build.ticks + wake.ticks + loaded.ticks,
        destroy.bytes + unloaded.bytes + build.bytes + wake.bytes + loaded.bytes,
        destroy.gen0 + unloaded.gen0 + build.gen0 + wake.gen0 + loaded.gen0);

    /// <summary>Counters at a step boundary; the difference of two is a step.</summary>
    internal readonly record struct Mark(long ticks, long bytes, int gen0)
    {
        public static Mark Now() => new(Stopwatch.GetTimestamp(), GC.GetAllocatedBytesForCurrentThread(), GC.CollectionCount(0));
        public SceneLoadStep Since(Mark start) => new(ticks - start.ticks, bytes - start.bytes, gen0 - start.gen0);
    }
}
