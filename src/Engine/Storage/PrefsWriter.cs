using System.Buffers;

namespace Snackhouse.Engine;

/// <summary>
/// Puts the store's snapshots on disk on a thread of its own, so a change made during play costs the
/// frame a serialization into memory, not a file write and two fsyncs. Snapshots coalesce: the writer
/// always takes the newest one submitted, a snapshot replaced before it was taken is never written.
/// Each write is the store's safe replace (temp file, fsync, rename, folder fsync), so a crash at any
/// moment still leaves the old file or the new one.
/// </summary>
internal sealed class PrefsWriter
{
    readonly object gate = new();
    readonly string folder, path, tempPath;
    // The caller fills `pending` (under the gate); the writer swaps it with `writing` and writes that.
    ArrayBufferWriter<byte> pending = new(4096), writing = new(4096);
    bool hasPending;
    bool busy;           // a write is under way (on the writer thread or a flushing caller)
    bool lastFailed;     // the newest write taken failed: the next change or flush writes again
    bool unwritable;     // the newest snapshot could not even be serialized: there is nothing to write
    bool closing;
    long submitted, done; // snapshots handed over / settled (written, failed, or replaced by a newer one)
    bool writeFailing;   // so a broken disk logs once per failing stretch, not once per frame
    Thread? thread;

    /// <summary>Files written to disk so far (replaced snapshots are not).</summary>
    internal int Writes { get; private set; }
    /// <summary>Managed id of the thread that ran the latest write.</summary>
    internal int LastWriteThreadId { get; private set; }
    /// <summary>Test hook: runs on the writing thread before each file write (to hold a write back).</summary>
    internal Action? beforeWrite;
    /// <summary>True while the writer thread runs.</summary>
    internal bool ThreadAlive
    {
        get { lock (gate) return thread is { IsAlive: true }; }
    }

    public PrefsWriter(string folder, string path, string tempPath)
    {
        this.folder = folder;
        this.path = path;
        this.tempPath = tempPath;
    }

    /// <summary>True when the newest write taken failed (the next change or flush writes again).</summary>
    public bool Failed
    {
        get { lock (gate) return lastFailed; }
    }

    /// <summary>
    /// Hands over a snapshot: <paramref name="fill"/> writes it into the reused buffer, under the gate, so
    /// a writer busy with an older one never sees half of it. Whatever was still pending is replaced.
    /// </summary>
    public void Submit<T>(T state, Action<T, IBufferWriter<byte>> fill)
    {
        lock (gate)
        {
            if (hasPending) { hasPending = false; done++; } // replaced: the newer snapshot carries its values
            pending.ResetWrittenCount();
            try { fill(state, pending); }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or OutOfMemoryException)
            {
                // Nothing reaches the disk; the values stay in memory and the next change tries again.
                unwritable = true;
                lastFailed = true;
                Report(e);
                return;
            }
            unwritable = false;
            hasPending = true;
            submitted++;
            thread ??= StartThread();
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>
    /// Waits until everything submitted is settled; when the newest write failed, writes it once more on
    /// this thread, so a caller that saves knows whether it is on disk. True when it is.
    /// </summary>
    public bool Flush()
    {
        lock (gate)
        {
            while (done != submitted || busy) Monitor.Wait(gate);
            if (!lastFailed) return true;
            if (unwritable) return false;
            busy = true; // `writing` still holds the newest snapshot: nothing newer was submitted
        }
        var error = WriteFile(writing.WrittenSpan);
        lock (gate)
        {
            Settle(error);
            Monitor.PulseAll(gate);
        }
        return error is null;
    }

    /// <summary>Flushes, then ends the writer thread (a later change would start a new one).</summary>
    public void Close()
    {
        Flush();
        Thread? t;
        lock (gate)
        {
            closing = true;
            t = thread;
            Monitor.PulseAll(gate);
        }
        if (t is null) return;
        t.Join();
        lock (gate)
        {
            closing = false;
            thread = null;
        }
    }

    /// <summary>The buffer the next snapshot is written into (for making a writer over it ahead of time).</summary>
    internal IBufferWriter<byte> Pending => pending;

    /// <summary>Starts the writer thread now, so the first change does not pay for starting it.</summary>
    public void Start()
    {
        lock (gate) thread ??= StartThread();
    }

    Thread StartThread()
    {
        var t = new Thread(Run) { IsBackground = true, Name = "saved data writer" };
        t.Start();
        return t;
    }

    void Run()
    {
        while (true)
        {
            lock (gate)
            {
                while (busy || (!hasPending && !closing)) Monitor.Wait(gate);
                if (!hasPending) return; // closing with nothing left
                (pending, writing) = (writing, pending);
                hasPending = false;
                busy = true;
            }
            var error = WriteFile(writing.WrittenSpan);
            lock (gate)
            {
                Settle(error);
                done++;
                Monitor.PulseAll(gate);
            }
        }
    }

    // Under the gate: the end of a write, and what it means for the log.
    void Settle(Exception? error)
    {
        busy = false;
        lastFailed = error is not null;
        if (error is not null) Report(error);
        else
        {
            Writes++;
            LastWriteThreadId = Environment.CurrentManagedThreadId; // Settle runs on the writing thread
            if (writeFailing)
            {
                writeFailing = false;
                Log.Info($"Saved data: writing to {path} works again");
            }
        }
    }

    void Report(Exception e)
    {
        if (writeFailing) return;
        writeFailing = true;
        Log.Error($"Saved data: could not write {path} ({e.Message}); the change is kept in memory and retried");
    }

    // Runs on one thread at a time (`busy`), so the temp file is its own. Null when the file is written.
    Exception? WriteFile(ReadOnlySpan<byte> bytes)
    {
        try
        {
            beforeWrite?.Invoke();
            using (var fs = new FileStream(tempPath, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tempPath, path, overwrite: true);
            PrefsStore.SyncDirectory(folder);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or OutOfMemoryException or InvalidOperationException)
        {
            PrefsStore.TryDelete(tempPath);
            return e;
        }
    }
}
