namespace Snackhouse.Engine;

/// <summary>The walkable cells of one agent type: floor there, clear up to its height, and at least its radius from anything else.</summary>
internal sealed class NavSurface
{
    public readonly NavMeshAgentType type;
    public byte[] walk;
    /// <summary>
    /// Connected-region label per cell (see <see cref="Regions"/>), for the mesh version and area mask
    /// below. Each surface keeps its own: agents of different types searching in turn would otherwise
    /// relabel the whole grid on every search.
    /// </summary>
    internal int[] regionLabel = Array.Empty<int>();
    internal int regionVersion = -1, regionMask;
    // A labelling in progress, sliced over frames: for which version and mask, and where it stands.
    internal int[] labelStack = Array.Empty<int>();
    internal int labelVersion = -1, labelMask, labelSeed, labelTop, labelNext;

    public NavSurface(NavMeshAgentType type, int cells)
    {
        this.type = type;
        walk = new byte[cells];
    }
}
