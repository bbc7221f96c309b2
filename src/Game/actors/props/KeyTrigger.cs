namespace Snackhouse.Game;

/// <summary>A prize-chest key; keys exist only where the rewarded-advert features are on.</summary>
public class KeyTrigger : TriggerBuff
{
    // Callbacks of timers and tweens started in play, made with the type rather than on their first use.
    static readonly Action<GameObject> destroyUnlessKept = static go =>
    {
        if (GameManager.abConfig.rv_optimized == 0) Destroy(go);
    };
    static KeyTrigger() { } // explicit, so the fields above are made with the first KeyTrigger, as the level builds

    protected override void Start()
    {
        // Keys never expire; they only vanish when this group has no chests.
        this.ScheduleTimer(0.1f, gameObject, destroyUnlessKept);
    }

    protected override void Collect(BaseControl control)
    {
        if (!IsLocal(control)) return;
        GameData.PrizeKey += 1;
        Messenger.Broadcast(ConstDefine.Listener.UpdateKey, transform.position);
        Taken();
    }
}
