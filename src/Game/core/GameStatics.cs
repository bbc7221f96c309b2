using System.Runtime.CompilerServices;
using Snackhouse.Engine;

namespace Snackhouse.Game;

/// <summary>
/// Returns the game's process-wide statics to their fresh-process state. Each static holder
/// registers its own reset the first time it is used (a static constructor), so only state that
/// was touched gets reset, and nothing needs a central list of types.
/// </summary>
public static class GameStatics
{
    static readonly List<Action> resets = new();
    static bool installed;

    /// <summary>Adds a reset action; it runs on every <see cref="ResetAll"/> from now on.</summary>
    public static void Register(Action reset)
    {
        ArgumentNullException.ThrowIfNull(reset);
        lock (resets) resets.Add(reset);
    }

    /// <summary>Runs every registered reset. A failing reset is logged and the others still run.</summary>
    public static void ResetAll()
    {
        Action[] snapshot;
        lock (resets) snapshot = resets.ToArray();
        foreach (var reset in snapshot)
        {
            try { reset(); }
            catch (Exception e) { Log.Exception(e, "game statics reset"); }
        }
    }

    /// <summary>Hooks <see cref="ResetAll"/> to <see cref="World.OnReset"/> (once; later calls do nothing).</summary>
    public static void Install()
    {
        lock (resets)
        {
            if (installed) return;
            installed = true;
        }
        World.OnReset += ResetAll;
    }

    // The game's statics must follow World.Reset without every host remembering to call Install.
#pragma warning disable CA2255
    [ModuleInitializer]
    internal static void InstallOnLoad() => Install();
#pragma warning restore CA2255
}
