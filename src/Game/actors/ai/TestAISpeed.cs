namespace Snackhouse.Game;

/// <summary>Optional tuning of an AI child's speed factor when the player is the child.</summary>
public class TestAISpeed : Behaviour
{
    public float speed = 0.6f;
}
