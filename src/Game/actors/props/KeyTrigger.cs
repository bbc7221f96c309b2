namespace Snackhouse.Game;

/// <summary>A prize-chest key; keys exist only where the rewarded-advert features are on.</summary>
public class KeyTrigger : TriggerBuff
{
    protected override void Start()
    {
        // Keys never expire; they only vanish when this group has no chests.
        this.AttachTimer(0.1f, () =>
        {
            if (GameManager.abConfig.rv_optimized == 0) Destroy(gameObject);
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
