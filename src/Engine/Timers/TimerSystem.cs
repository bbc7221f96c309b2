namespace Snackhouse.Engine;

/// <summary>Ticks the registered <see cref="Timer"/>s once per frame after the behaviours' Update.</summary>
public sealed class TimerSystem : EngineSystem
{
    readonly List<Timer> timers = new(64);

    public override int Order => SystemOrder.Timers;

    /// <summary>Timers running or waiting for their first frame.</summary>
    public int Count => timers.Count;

    internal void Add(Timer t)
    {
        t.registeredFrame = Time.frameCount;
        timers.Add(t);
    }

    internal void CancelAll()
    {
        for (int i = 0; i < timers.Count; i++) timers[i].Cancel();
    }

    public override void Update()
    {
        int frame = Time.frameCount;
        int n = timers.Count; // registered during a callback: from the next frame on
        int w = 0;
        for (int r = 0; r < n; r++)
        {
            var t = timers[r];
            bool keep = t.registeredFrame >= frame ? !t.isDone : t.Tick();
            if (keep) timers[w++] = t;
            else t.Release();
        }
        // Keep the ones added during this pass, after the survivors.
        for (int r = n; r < timers.Count; r++) timers[w++] = timers[r];
        timers.RemoveRange(w, timers.Count - w);
    }

    public override void Shutdown()
    {
        foreach (var t in timers) { t.MarkCancelled(); t.Release(); }
        timers.Clear();
    }
}
