using System.Runtime.CompilerServices;
using Snackhouse.TestSupport;

namespace Snackhouse.Engine.Tests;

/// <summary>
/// Every test of this assembly stores its data in a temporary folder of its own, never in the
/// player's real data folder, whatever a test forgets to configure.
/// </summary>
internal static class TestDataFolder
{
    public static string Path { get; private set; } = "";

    [ModuleInitializer]
    internal static void Init() => Path = TestData.UseTemporaryDataFolder("Engine");
}
