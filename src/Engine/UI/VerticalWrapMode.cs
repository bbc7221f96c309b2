namespace Snackhouse.Engine;

/// <summary>Truncate drops lines that do not fit the box height; Overflow draws them anyway.</summary>
public enum VerticalWrapMode { Truncate = 0, Overflow = 1 }
