using Snackhouse.Engine;

namespace Snackhouse.TestSupport;

/// <summary>What the saved-data writer has done, for tests outside the engine's own.</summary>
public static class StoreProbe
{
    /// <summary>Files the open store has written so far (0 before it is opened).</summary>
    public static int Writes => PlayerPrefs.Writer?.Writes ?? 0;

    /// <summary>Managed id of the thread that wrote the file last (0 before any write).</summary>
    public static int LastWriteThreadId => PlayerPrefs.Writer?.LastWriteThreadId ?? 0;
}
