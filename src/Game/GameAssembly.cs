namespace Snackhouse.Game;

/// <summary>Marker for the game assembly (reflection look-ups of component types).</summary>
public static class GameAssembly
{
    public static System.Reflection.Assembly Assembly => typeof(GameAssembly).Assembly;
}
