namespace Snackhouse.Engine;

/// <summary>
/// Shared data that components point at (meshes, materials, textures, clips, sprites, fonts,
/// data records). Copies of a component share its assets instead of copying them.
/// </summary>
public abstract class Asset
{
    public string name = "";
    public override string ToString() => $"{name} ({GetType().Name})";
}

/// <summary>Marks a non-public field as part of the component's saved state (scenes, prefabs, copies).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute { }
