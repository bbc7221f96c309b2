namespace Snackhouse.Game;

/// <summary>Drives a child the player does not steer: chases snacks, pauses after lifts.</summary>
public class ChildAI : BaseAI
{
    public void DelayToMove() { }
}
