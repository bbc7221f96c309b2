namespace Snackhouse.Engine;

/// <summary>An asset named by its resource path, for fields of components that are written by type name.</summary>
public sealed record AssetRef(string path);
