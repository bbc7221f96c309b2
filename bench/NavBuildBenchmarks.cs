/*
 * Compares building the house's whole navigation mesh with updating it after one table changes.
 * Setup prepares two source lists, with and without that table, and RebuildOneTable alternates
 * between them so that each call has a real change to apply.
 */
using BenchmarkDotNet.Attributes;
using Snackhouse.Engine;

namespace Snackhouse.Bench;

/// <summary>Full build of the benchmark house, and the regional rebuild when one table goes (or comes back).</summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 15)]
public class NavBuildBenchmarks
{
    NavBenchHouse.House house = null!;
    List<NavMeshBuildSource> withoutTable = null!;
    readonly NavMeshBuildSettings settings = NavMeshBuildSettings.CreateDefault();
    bool removed;

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        house = NavBenchHouse.Build();
        withoutTable = new List<NavMeshBuildSource>(house.sources);
        // A table is five consecutive entries, its top and four legs, starting at tableStart.
        withoutTable.RemoveRange(house.tableStart, 5);
        NavMesh.Build(house.sources, settings);
    }

    [Benchmark]
    public NavMeshData? FullBuild() => NavMesh.Build(house.sources, settings);

    [Benchmark]
    public bool RebuildOneTable()
    {
        // The update works on an active mesh, so one is built if none is there.
        if (NavMesh.activeData is null || NavMesh.activeData.sourceCount == 0) NavMesh.Build(house.sources, settings);
        removed = !removed;
        return NavMesh.UpdateNavMesh(removed ? withoutTable : house.sources);
    }
}
