namespace Snackhouse.ContentBuilder;

/// <summary>Walls of a room: north is +z (away from the camera), east is +x.</summary>
[Flags]
public enum Side
{
    None = 0,
    North = 1,
    South = 2,
    East = 4,
    West = 8,
    All = North | South | East | West,
}
