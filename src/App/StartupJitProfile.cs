using System.Runtime;

namespace Snackhouse.App;

/// <summary>
/// The runtime's multicore JIT for the window's start-up: each run notes which methods its start-up
/// had to compile (generic code over the game's own types, which no precompiled image can hold) in a
/// file in the data folder, and the next run compiles them on a spare core from its first moment,
/// ahead of the threads that will call them. The first run, and a run whose file is missing or
/// unreadable, simply compiles as it goes; the runtime writes the file anew at the end of each run.
/// The data folder is this process's alone (it is locked), so no two runs share the file.
/// </summary>
public static class StartupJitProfile
{
    public const string FileName = "startup.jitprofile";

    public static void Start(string dataFolder)
    {
        ProfileOptimization.SetProfileRoot(dataFolder);
        ProfileOptimization.StartProfile(FileName);
    }
}
