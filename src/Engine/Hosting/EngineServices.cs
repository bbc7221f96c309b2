/*
 * Hands ResetRegistry one reset delegate per listed type while the module loads, then installs
 * LogBuffer.
 */
using System.Runtime.CompilerServices;

namespace Snackhouse.Engine;

/// <summary>Registers the resets of the platform services (input, resources, store, folders, screen, log).</summary>
internal static class EngineServices
{
#pragma warning disable CA2255 // the engine's own statics must be in the reset list from the very first reset
    /// <summary>
    /// The runtime calls this once, before other code in the module runs a method or touches a
    /// static field, so no caller is needed.
    /// </summary>
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Init()
    {
        ResetRegistry.Register(typeof(Input), Input.Reset);
        ResetRegistry.Register(typeof(InputFeed), InputFeed.Clear);
        ResetRegistry.Register(typeof(Resources), Resources.UnloadAll);
        ResetRegistry.Register(typeof(PlayerPrefs), PlayerPrefs.Close);
        ResetRegistry.Register(typeof(DataPaths), DataPaths.Reset);
        ResetRegistry.Register(typeof(Screen), Screen.Reset);
        ResetRegistry.Register(typeof(Log), Log.ResetCounters);
        ResetRegistry.Register(typeof(LogBuffer), LogBuffer.Clear);
        ResetRegistry.Register(typeof(Random), Random.Reset);
        ResetRegistry.Register(typeof(LogFile), LogFile.Close);
        // The reset here is an assignment: it puts the silent backend in place of whichever one
        // was set.
        ResetRegistry.Register(typeof(AudioSystem), static () => AudioSystem.Backend = SilentAudioBackend.Instance);
        LogBuffer.Install();
    }
}
