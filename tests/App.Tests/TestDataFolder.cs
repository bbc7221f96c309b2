using System.Runtime.CompilerServices;
using Snackhouse.TestSupport;

namespace Snackhouse.App.Tests;

/// <summary>Every test of this assembly stores its data in a temporary folder of its own.</summary>
internal static class TestDataFolder
{
    public static string Path { get; private set; } = "";

    [ModuleInitializer]
    internal static void Init() => Path = TestData.UseTemporaryDataFolder("App");
}
