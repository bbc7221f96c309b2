using Snackhouse.Engine;

namespace Snackhouse.App;

/// <summary>
/// Checks the data folder before anything touches it and holds its lock for the run, so a second
/// game on the same folder stops before it can move the first one's log or step on its saves.
/// </summary>
internal static class DataFolderGuard
{
    static DataFolderLock? held;

    /// <summary>Null when the run may go on; otherwise the exit code, with the reason on stderr.</summary>
    public static int? Take(string folder, bool headless)
    {
        if (File.Exists(folder))
        {
            Console.Error.WriteLine($"snackhouse: the data folder {folder} is a file, not a folder; give --data-dir a folder");
            return ExitCodes.BadCommandLine;
        }
        try { Directory.CreateDirectory(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"snackhouse: the data folder {folder} cannot be created: {e.Message}");
            return ExitCodes.BadCommandLine;
        }

        held = DataFolderLock.TryAcquire(folder, out int holder, out string? problem);
        if (held is not null) return null;
        if (problem is null)
        {
            var who = holder > 0 ? $"process {holder}" : "another process";
            var way = headless ? "; stop it, or give this run another folder with --data-dir" : "; close that game first";
            Console.Error.WriteLine($"snackhouse: the data folder {folder} is in use by {who} (another snackhouse){way}");
            return ExitCodes.DataFolderLocked;
        }
        // No lock file can be made (a read-only folder): the store says so on its first write; play goes on.
        Console.Error.WriteLine($"snackhouse: the data folder {folder} cannot be locked ({problem}); running without the lock");
        return null;
    }

    public static void Release()
    {
        held?.Dispose();
        held = null;
    }
}
