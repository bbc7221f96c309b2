namespace Snackhouse.Engine;

/// <summary>
/// Stands in for a component whose type is not known to this build: it keeps the type name and the
/// saved fields so the data survives a load and a write. Field values are plain data: numbers,
/// strings, bools, vectors, <see cref="AssetRef"/>, game objects or components of the same tree,
/// lists (<c>List&lt;object?&gt;</c>) and nested objects (<c>Dictionary&lt;string, object?&gt;</c>).
/// </summary>
public sealed class UnresolvedComponent : Component
{
    public string typeName = "";
    public bool enabledFlag = true;
    [NonSerialized] public Dictionary<string, object?> fields = new(StringComparer.Ordinal);
}
