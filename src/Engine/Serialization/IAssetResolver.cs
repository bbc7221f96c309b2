namespace Snackhouse.Engine;

/// <summary>Turns asset paths of scene files into assets and back (resources, generated content).</summary>
public interface IAssetResolver
{
    /// <summary>The asset at <paramref name="path"/> usable as <paramref name="type"/>, or null.</summary>
    Asset? Load(string path, Type type);
    /// <summary>The path a file should use for <paramref name="asset"/>, or null when it has none.</summary>
    string? PathOf(Asset asset);
}
