namespace Snackhouse.Game;

/// <summary>Drives a snack the player does not steer: hides when the child is near, flees, wanders.</summary>
public class SnackAI : BaseAI
{
}
