using System.Runtime.CompilerServices;

namespace Snackhouse.Engine;

/// <summary>Hooks the platform services (input, resources, the store) into <see cref="World.Reset"/>.</summary>
internal static class EngineServices
{
#pragma warning disable CA2255 // the engine's own statics must follow World.Reset from the very first one
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Init() => World.OnReset += ResetAll;

    internal static void ResetAll()
    {
        Input.Reset();
        Resources.UnloadAll();
        PlayerPrefs.Close();
    }
}
