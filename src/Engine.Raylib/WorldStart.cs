using System.Runtime.ExceptionServices;

namespace Snackhouse.Engine.RaylibBackend;

/// <summary>
/// The world's start-up on a thread of its own, while the main thread opens the window.
/// <see cref="Finish"/> waits for it and rethrows what it threw, as if it had run on the caller's thread.
/// </summary>
internal sealed class WorldStart
{
    // Scene files nest deeply: as much stack as the main thread has.
    const int StackBytes = 8 << 20;

    readonly Thread thread;
    ExceptionDispatchInfo? fault;

    WorldStart(Action work)
    {
        thread = new Thread(() =>
        {
            try { work(); }
            catch (Exception e) { fault = ExceptionDispatchInfo.Capture(e); }
        }, StackBytes)
        { Name = "world start-up", IsBackground = true };
    }

    public static WorldStart Begin(Action work)
    {
        var s = new WorldStart(work);
        s.thread.Start();
        return s;
    }

    /// <summary>Waits for the start-up to end; its exception, if any, is thrown here.</summary>
    public void Finish()
    {
        thread.Join();
        fault?.Throw();
    }
}
