namespace Snackhouse.Engine;

public enum NavMeshBuildSourceShape
{
    /// <summary>A box of <see cref="NavMeshBuildSource.size"/> centred on the source transform.</summary>
    Box,
    /// <summary>Triangles of <see cref="NavMeshBuildSource.mesh"/> placed by the source transform.</summary>
    Mesh,
    /// <summary>Not geometry: a box that gives the floor inside it an area type.</summary>
    ModifierBox,
}
