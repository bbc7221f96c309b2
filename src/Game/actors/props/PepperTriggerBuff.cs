namespace Snackhouse.Game;

/// <summary>Pepper: the player's snack withstands the next bite.</summary>
public class PepperTriggerBuff : TriggerBuff
{
    protected override void Collect(BaseControl control)
    {
        if (!control.IsSnack || !IsLocal(control) || control is ParentControl) return;
        control.PlayerHealth = 2;
        Taken();
    }
}
