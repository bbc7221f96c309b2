namespace Snackhouse.Engine;

/// <summary>Wrap breaks lines at the box width; Overflow lets them run past it.</summary>
public enum HorizontalWrapMode { Wrap = 0, Overflow = 1 }
