/*
 * Adds the definition's increase to the movement speed on each ApplyEffect and takes the whole sum
 * back in End, using the EffectStacks count that Activate keeps.
 */
namespace Snackhouse.Game;

/// <summary>A running speed boost: raises the character's movement speed factor while it lasts.</summary>
public class TimedSpeedBuff : TimedBuff
{
    readonly MovementComponent? _movementComponent;

    public TimedSpeedBuff(ScriptableBuff buff, GameObject obj) : base(buff, obj)
    {
        _movementComponent = obj.GetComponent<MovementComponent>();
    }

    float Increase => Buff is ScriptableSpeedBuff s ? s.SpeedIncrease : 0f;

    protected override void ApplyEffect()
    {
        if (_movementComponent is not null) _movementComponent.MovementSpeed += Increase;
    }

    public override void End()
    {
        // Two stacks of 1.5 take off 3 at once.
        if (_movementComponent is not null) _movementComponent.MovementSpeed -= Increase * EffectStacks;
        // Zeroed so that a repeated End subtracts nothing more.
        EffectStacks = 0;
    }
}
