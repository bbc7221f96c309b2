namespace Snackhouse.Game;

/// <summary>The character's speed factor; speed buffs change it and joystick steering reads it.</summary>
public class MovementComponent : Behaviour
{
    public float MovementSpeed { get; set; } = 1f;
}
