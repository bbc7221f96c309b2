namespace Snackhouse.Game;

/// <summary>A small spinning pick-up that the children eat on contact.</summary>
public class SmallSnake : Behaviour
{
    public float angle = 180f;
}
