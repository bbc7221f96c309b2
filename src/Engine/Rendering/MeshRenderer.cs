namespace Snackhouse.Engine;

/// <summary>Draws <see cref="mesh"/> with the renderer's materials (slot 0 colours the whole mesh).</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? mesh;
    /// <summary>Room geometry that never moves: the backend merges such renderers into few draws.</summary>
    public bool isStatic;

    public Mesh? sharedMesh { get => mesh; set => mesh = value; }
    public override Mesh? drawnMesh => mesh;
}
