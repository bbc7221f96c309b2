using Snackhouse.Engine;

namespace Snackhouse.TestSupport;

/// <summary>Temporary folders for tests, so no test ever writes into the player's real data folder.</summary>
public static class TestData
{
    /// <summary>
    /// Points the default data folder of this test process at a temporary folder of its own (call from
    /// a module initializer of the test assembly) and returns it.
    /// </summary>
    public static string UseTemporaryDataFolder(string assemblyName)
    {
        var path = Path.Combine(Path.GetTempPath(), $"snackhouse-tests-{assemblyName}-{Environment.ProcessId}");
        Directory.CreateDirectory(path);
        Environment.SetEnvironmentVariable(DataPaths.EnvDataDir, path);
        return path;
    }

    /// <summary>A new empty-named temporary folder path (not created).</summary>
    public static string NewFolder(string prefix) => Path.Combine(Path.GetTempPath(), $"snackhouse-{prefix}-{Guid.NewGuid():N}");

    /// <summary>Deletes a folder tree, ignoring a folder already gone or still in use.</summary>
    public static void Delete(string folder)
    {
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    /// <summary>The repository root (the folder holding Snackhouse.slnx), found upwards from the test binaries.</summary>
    public static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Snackhouse.slnx"))) return d.FullName;
        throw new InvalidOperationException("repository root not found above " + AppContext.BaseDirectory);
    }

    /// <summary>The dotnet executable that runs this test process (for child processes).</summary>
    public static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        var self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }
}
