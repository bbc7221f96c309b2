namespace Snackhouse.Engine;

/// <summary>The game's physics layer numbers; their names are in <see cref="LayerMask"/>.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int Liftable = 1;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int UI = 5;
    public const int Wall = 8;
    public const int Snack = 9;
    public const int Ground = 10;
    public const int Character = 11;
    public const int Parent = 12;
}
