namespace Snackhouse.Game;

/// <summary>A timed speed boost for the player's character, defined by the level's speed buff.</summary>
public class SpeedTriggerBuff : TriggerBuff
{
    protected override void Collect(BaseControl control)
    {
        var entity = control.GetComponent<BuffableEntity>();
        if (entity is null || !IsLocal(control)) return;
        var def = GameManager.Current?.SpeedBuff;
        if (def is null) return;
        entity.AddBuff(new TimedSpeedBuff(def, control.gameObject));
        Taken();
    }
}
