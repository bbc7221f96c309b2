namespace Snackhouse.Game;

/// <summary>A coin: one more coin for the player, with a pooled burst where it was.</summary>
public class CoinCheck : Behaviour
{
    // Callbacks of timers and tweens started in play, made with the type rather than on their first use.
    static readonly Action<GameObject> giveBack = static f => Pools.Give(f);

    static GameObject? coinEffect;
    static bool looked;

    static CoinCheck() => ResetRegistry.Register(typeof(CoinCheck), () => { coinEffect = null; looked = false; });

    protected override void OnTriggerEnter(Collider other)
    {
        if (IsDestroying || gameObject.IsDestroying) return;
        var control = other.gameObject.GetComponent<BaseControl>();
        if (control is null || !control.IsLocalPlayer.Value) return;

        if (!looked)
        {
            looked = true;
            coinEffect = AssetsLoader.Load<GameObject>("CoinEffect");
        }
        if (coinEffect is not null)
        {
            var fx = Pools.Take(coinEffect, transform.position, coinEffect.transform.rotation);
            // Owned by the pooled effect, not by the coin, whose destruction must not cancel the return.
            if (fx is not null) Timer.Schedule(1.5f, fx, giveBack, autoDestroyOwner: fx);
        }
        Messenger.Broadcast(ConstDefine.Listener.AddCoinValue, 1);
        GameFeel.PickedUp();
        Destroy(gameObject);
    }
}
