namespace Snackhouse.Engine;

/// <summary>The process exit codes; each means one thing.</summary>
public static class ExitCodes
{
    /// <summary>The run finished (window closed, limits used up, the game quit).</summary>
    public const int Done = 0;
    /// <summary>Something failed while running (an exception at boot, a screenshot that could not be written).</summary>
    public const int RunFailed = 1;
    /// <summary>The command line could not be understood.</summary>
    public const int BadCommandLine = 2;
    /// <summary>The game's content (boot scene, bundles, the first level) cannot be loaded.</summary>
    public const int ContentFailed = 3;
    /// <summary>No display, or the window cannot open.</summary>
    public const int NoDisplay = 4;
    /// <summary>Another running game holds the data folder.</summary>
    public const int DataFolderLocked = 5;
}
