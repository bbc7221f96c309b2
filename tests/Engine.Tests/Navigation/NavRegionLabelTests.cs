using System.Numerics;

namespace Snackhouse.Engine.Tests.Navigation;

/// <summary>
/// The region labels of a mesh: two open cells share a label exactly when the path search's moves
/// (taken either way) join them, closed cells have none, and labelling in slices of any size gives
/// the labels labelling at once gives.
/// </summary>
[Collection("World")]
public class NavRegionLabelTests
{
    const int Marked = 5;

    public NavRegionLabelTests() { World.Reset(); Log.WriteToConsole = false; }

    /// <summary>
    /// A room with a walled-in box, a low step and a ledge too high to step onto (each top its own
    /// region or not), a table, a marked patch of floor, and the outer edge of the grid.
    /// </summary>
    static NavMeshData Build()
    {
        var level = NavTestLevel.Room(8);
        level.WalledBox(5f, 5f, 7f, 7f);
        level.Block(new Vector3(1f, 0, 5f), new Vector3(2f, 0.15f, 6f), NavSourceRole.Walkable);
        level.Block(new Vector3(1f, 0, 1f), new Vector3(2.5f, 0.5f, 2.5f), NavSourceRole.Walkable);
        level.Table(3f, 3.5f, 1.2f, 0.8f);
        // A low patch closed in by walls and by two ledges too high to step onto from the floor but
        // not from the patch: the floor reaches it only across the corner where the ledges meet,
        // a diagonal that is a move from the patch's side alone.
        level.Block(new Vector3(5f, 0, 1f), new Vector3(7f, 0.18f, 3f), NavSourceRole.Walkable);
        level.Block(new Vector3(5f, 0, 0.5f), new Vector3(7.5f, 0.4f, 1f), NavSourceRole.Walkable);
        level.Block(new Vector3(4.5f, 0, 1f), new Vector3(5f, 0.4f, 3.5f), NavSourceRole.Walkable);
        level.Block(new Vector3(7f, 0, 1f), new Vector3(7.2f, 2.4f, 3.2f));
        level.Block(new Vector3(5f, 0, 3f), new Vector3(7.2f, 2.4f, 3.2f));
        level.sources.Add(NavMeshBuildSource.Modifier(new Vector3(3.5f, 0.2f, 6f), new Vector3(0.6f, 1f, 3f), Marked));
        return level.Build();
    }

    // One move of the path search from k to nk: onto an open cell, a small enough step, no corner cut.
    static bool Move(NavMeshData d, NavSurface s, int mask, int k, int nk)
    {
        int w = d.w, ki = k % w, kj = k / w, ni = nk % w, nj = nk / w;
        if (!d.Open(s, nk, mask) || !d.Step(k, nk)) return false;
        if (ki == ni || kj == nj) return true;
        int ak = kj * w + ni, bk = nj * w + ki;
        return d.Open(s, ak, mask) && d.Open(s, bk, mask) && d.Step(k, ak) && d.Step(k, bk);
    }

    // Regions found the plain way: a breadth-first walk over the moves either way from every open cell in turn.
    static int[] Reference(NavMeshData d, NavSurface s, int mask)
    {
        int w = d.w, h = d.h, n = w * h, next = 0;
        var region = new int[n];
        var queue = new Queue<int>();
        for (int seed = 0; seed < n; seed++)
        {
            if (region[seed] != 0 || !d.Open(s, seed, mask)) continue;
            region[seed] = ++next;
            queue.Enqueue(seed);
            while (queue.Count > 0)
            {
                int k = queue.Dequeue();
                for (int dj = -1; dj <= 1; dj++)
                    for (int di = -1; di <= 1; di++)
                    {
                        int i = k % w + di, j = k / w + dj, nk = j * w + i;
                        if ((di | dj) == 0 || (uint)i >= (uint)w || (uint)j >= (uint)h || region[nk] != 0) continue;
                        if (!d.Open(s, nk, mask) || !Move(d, s, mask, k, nk) && !Move(d, s, mask, nk, k)) continue;
                        region[nk] = next;
                        queue.Enqueue(nk);
                    }
            }
        }
        return region;
    }

    [Theory]
    [InlineData(NavMeshBuildSettings.Child, NavMesh.AllAreas)]
    [InlineData(NavMeshBuildSettings.Child, ~(1 << Marked))]
    [InlineData(NavMeshBuildSettings.Snack, NavMesh.AllAreas)]
    [InlineData(NavMeshBuildSettings.Parent, ~(1 << Marked))]
    public void LabelsJoinExactlyTheCellsTheMovesJoinInSlicesOfAnySize(int agentType, int mask)
    {
        var d = Build();
        var s = d.Surface(agentType)!;
        var reference = Reference(d, s, mask);
        int n = d.w * d.h;
        Assert.True(reference.Max() >= 3, $"{reference.Max()} regions: the level should split the floor");
        int[]? whole = null;
        foreach (int slice in new[] { int.MaxValue, 600, 7, 1 })
        {
            s.labelVersion = -1; s.regionVersion = -1;
            int slices = 0;
            while (true)
            {
                int budget = slice;
                slices++;
                if (Regions.Advance(d, s, mask, ref budget)) break;
                Assert.True(budget == 0 || slice == int.MaxValue, "a slice that stops early spends its whole budget");
                Assert.True(slices < n * 8, "labelling never ended");
            }
            var label = s.regionLabel.AsSpan(0, n).ToArray();
            if (whole is null)
            {
                whole = label;
                // The same partition as the reference: a one-to-one map between the two sets of labels.
                var map = new Dictionary<int, int>();
                var back = new Dictionary<int, int>();
                for (int k = 0; k < n; k++)
                {
                    Assert.Equal(reference[k] == 0, label[k] == 0);
                    if (label[k] == 0) continue;
                    Assert.Equal(reference[k], map.TryAdd(label[k], reference[k]) ? reference[k] : map[label[k]]);
                    Assert.Equal(label[k], back.TryAdd(reference[k], label[k]) ? label[k] : back[reference[k]]);
                }
            }
            else Assert.Equal(whole, label);
        }
    }
}
