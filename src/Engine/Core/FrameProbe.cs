using System.Diagnostics;

namespace Snackhouse.Engine;

/// <summary>The part of a frame a probe sample belongs to.</summary>
public enum FramePhase { SceneLoad, Early, Starts, Fixed, Update, Late, Render, EndOfFrame, Destroy }

/// <summary>
/// Opt-in timing of a frame piece by piece: each system and each behaviour type in each phase. Off
/// (null) the frame loop pays one null test per piece; a profiling harness sets <see cref="World.Probe"/>
/// to find what a slow frame spent its time on.
/// </summary>
public interface IFrameProbe
{
    /// <summary><paramref name="who"/> (a system or behaviour type) spent <paramref name="ticks"/> Stopwatch ticks in <paramref name="phase"/>.</summary>
    void Record(FramePhase phase, Type who, long ticks);
}

public static partial class World
{
    /// <summary>When set, every piece of each frame is timed into it. Null in play.</summary>
    public static IFrameProbe? Probe { get; set; }

    // Each step runs every system; with a probe each system's share is timed too.
    static void RunSystems(IFrameProbe? probe, FramePhase phase, Action<EngineSystem> step)
    {
        var sa = systemArray;
        for (int i = 0; i < sa.Length; i++)
        {
            long t0 = probe is null ? 0 : Stopwatch.GetTimestamp();
            Guard(sa[i], step);
            probe?.Record(phase, sa[i].GetType(), Stopwatch.GetTimestamp() - t0);
        }
    }

    static void RunFixedSystems(IFrameProbe? probe, float dt)
    {
        var sa = systemArray;
        for (int i = 0; i < sa.Length; i++)
        {
            long t0 = probe is null ? 0 : Stopwatch.GetTimestamp();
            sa[i].FixedUpdateGuarded(dt);
            probe?.Record(FramePhase.Fixed, sa[i].GetType(), Stopwatch.GetTimestamp() - t0);
        }
    }

    static void Timed(IFrameProbe? probe, FramePhase phase, Type who, Action step)
    {
        if (probe is null) { step(); return; }
        long t0 = Stopwatch.GetTimestamp();
        step();
        probe.Record(phase, who, Stopwatch.GetTimestamp() - t0);
    }
}
