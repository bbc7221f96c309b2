namespace Snackhouse.Game;

/// <summary>The role of a character or of the player. The names double as text in resource paths and stored keys.</summary>
public enum ChildOrSnack
{
    NULL = -1,
    Child = 0,
    Snack = 1,
}
