namespace Snackhouse.Game;

/// <summary>A weapon for the player's child: breaks props and stuns the parent for a while.</summary>
public class HammerTriggerBuff : TriggerBuff
{
    public EWeapon weaponType = EWeapon.Hammer;

    protected override void Collect(BaseControl control)
    {
        if (control is not ChildControl child || !IsLocal(child)) return;
        child.WeapomType.Value = weaponType;
        if (child.IsHammer.Value) child.IsHammer.Value = false;
        child.IsHammer.Value = true;
        Taken();
    }
}
