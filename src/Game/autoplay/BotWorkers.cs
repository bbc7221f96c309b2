namespace Snackhouse.Game;

/// <summary>
/// A few threads, started once, that run pieces of the bot's thinking ahead of the frame that pays
/// for them: pieces that read and write only the bot's own arrays (a floor search over its map), never
/// the live scene. What a piece computes does not depend on where or when it runs, so handing it out
/// changes no decision, only how soon it is ready. A piece not yet taken up by a thread when it is
/// needed is taken back and run on the caller's thread, so a busy machine costs no more than running
/// it there in the first place. Handing out and waiting allocate nothing.
/// </summary>
internal static class BotWorkers
{
    /// <summary>A piece of work run once per hand-out, by a worker or by the thread that needs it.</summary>
    internal abstract class Work
    {
        const int Idle = 0, Posted = 1, Running = 2;
        int state;

        protected abstract void Execute();

        /// <summary>Handed out and not yet over.</summary>
        public bool Pending => Volatile.Read(ref state) != Idle;

        /// <summary>Hands the piece to an idle worker; runs it here at once when serial or none is idle.</summary>
        public void Start()
        {
            Volatile.Write(ref state, Posted);
            if (!TryPost(this)) Take();
        }

        /// <summary>Makes sure the piece is over: runs it here when no worker has taken it up yet, else waits for the worker.</summary>
        public void Finish()
        {
            if (Take()) return;
            var spin = new SpinWait();
            while (Volatile.Read(ref state) != Idle) spin.SpinOnce(sleep1Threshold: -1);
        }

        // Runs the piece on this thread if it is still waiting for one; true when it is over now.
        internal bool Take()
        {
            int was = Interlocked.CompareExchange(ref state, Running, Posted);
            if (was == Idle) return true;
            if (was != Posted) return false;
            try { Execute(); }
            finally { Volatile.Write(ref state, Idle); }
            return true;
        }
    }

    /// <summary>
    /// When set, every piece runs where it is handed out, as soon as it is: tests compare the decisions
    /// both ways. SNACKHOUSE_BOT_SERIAL=1 sets it for a whole run.
    /// </summary>
    public static bool Serial = Environment.GetEnvironmentVariable("SNACKHOUSE_BOT_SERIAL") == "1";

    sealed class Worker
    {
        public readonly ManualResetEventSlim wake = new(false, 100);
        public volatile Work? job;
    }

    static Worker[] workers = Array.Empty<Worker>();
    static readonly object gate = new();

    /// <summary>Starts the threads, once per process (a level load calls it, so that play does not).</summary>
    public static void Start()
    {
        if (workers.Length > 0) return;
        lock (gate)
        {
            if (workers.Length > 0) return;
            // One is enough for the pieces handed out today; none on a single core.
            int n = Environment.ProcessorCount > 1 ? 1 : 0;
            var list = new Worker[n];
            for (int i = 0; i < n; i++)
            {
                var w = list[i] = new Worker();
                new Thread(() => Loop(w)) { IsBackground = true, Name = "bot worker " + i }.Start();
            }
            workers = list;
            // A first hand-out and wait now, before play: the first of each (waking a thread, spinning
            // till it is done, yielding while it runs) may make what it needs once, and play frames
            // allocate nothing.
            for (int i = 0; i < 4; i++)
            {
                Warm.Start();
                Warm.Finish();
            }
        }
    }

    sealed class WarmUp : Work
    {
        protected override void Execute()
        {
            var spin = new SpinWait();
            for (int i = 0; i < 40; i++) spin.SpinOnce(sleep1Threshold: -1);
        }
    }

    static readonly WarmUp Warm = new();

    static void Loop(Worker w)
    {
        while (true)
        {
            w.wake.Wait();
            w.wake.Reset();
            RunPosted(w);
        }
    }

    // Its own frame, gone when it returns: a piece held in a local of the endless loop would stay reachable
    // while the thread waits (unoptimised code keeps every local alive), and with it the bot and its level.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static void RunPosted(Worker w)
    {
        var job = w.job;
        if (job is null) return;
        job.Take();
        w.job = null;
    }

    static bool TryPost(Work work)
    {
        if (Serial) return false;
        var list = workers;
        for (int i = 0; i < list.Length; i++)
        {
            var w = list[i];
            if (w.job is not null) continue;
            w.job = work;
            w.wake.Set();
            return true;
        }
        return false;
    }
}
