namespace Snackhouse.Game;

/// <summary>A prize-chest key; keys exist only where the rewarded-advert features are on.</summary>
public class KeyTrigger : TriggerBuff
{
    protected override void Start()
    {
        // Keys never expire; they only vanish when this group has no chests.
        this.ScheduleTimer(0.1f, gameObject, static go =>
        {
            if (GameManager.abConfig.rv_optimized == 0) Destroy(go);
        });
    }

    protected override void Collect(BaseControl control)
    {
        if (!IsLocal(control)) return;
        GameData.PrizeKey += 1;
        Messenger.Broadcast(ConstDefine.Listener.UpdateKey, transform.position);
        Taken();
    }
}
