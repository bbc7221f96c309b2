/*
 * Exercises DataFolderLock.TryAcquire through the three outcomes a caller must tell apart. Success
 * returns a lock to dispose and a null problem. A folder held by a live process returns null with
 * that process's id and still no problem, while an unusable folder returns null with a problem
 * text and holder 0.
 */
using Snackhouse.Engine.Tests.Services;

namespace Snackhouse.Engine.Tests.Faults;

/// <summary>The data folder's lock as one process sees it (two processes: the instance table of the app tests).</summary>
[Collection("World")]
public sealed class DataFolderLockTests : ServiceTestBase
{
    [Fact]
    public void HeldForTheRunWithThePidAndFreeAgainAfterwards()
    {
        using (var held = DataFolderLock.TryAcquire(dataDir, out _, out var problem))
        {
            Assert.NotNull(held);
            Assert.Null(problem);
            // A second open of the same file is refused even within one process, and names the holder.
            Assert.Null(DataFolderLock.TryAcquire(dataDir, out int holder, out problem));
            Assert.Null(problem);
            Assert.Equal(Environment.ProcessId, holder);
        }
        using var again = DataFolderLock.TryAcquire(dataDir, out _, out _);
        Assert.NotNull(again);
        // An ordinary release followed by a new lock must not be reported as a takeover; that
        // message is kept for a lock file left behind.
        Assert.Empty(Lines(LogLevel.Info).Where(l => l.Contains("taken over", StringComparison.Ordinal)));
    }

    [Fact]
    public void ALockFileLeftByADeadProcessIsTakenOver()
    {
        Directory.CreateDirectory(dataDir);
        // Nobody has this file open, so only its text names an owner, and that number must turn up
        // in the single takeover line.
        File.WriteAllText(Path.Combine(dataDir, DataFolderLock.FileName), "999999\n");
        using var held = DataFolderLock.TryAcquire(dataDir, out _, out var problem);
        Assert.NotNull(held);
        Assert.Null(problem);
        Assert.Single(Lines(LogLevel.Info), l => l.Contains("process 999999", StringComparison.Ordinal) && l.Contains("taken over", StringComparison.Ordinal));
    }

    [Fact]
    public void AFolderThatIsAFileIsAProblemNotALock()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(dataDir)!);
        File.WriteAllText(dataDir, "not a folder");
        try
        {
            Assert.Null(DataFolderLock.TryAcquire(dataDir, out int holder, out var problem));
            Assert.Equal(0, holder);
            Assert.NotNull(problem);
        }
        finally { File.Delete(dataDir); }
    }
}
