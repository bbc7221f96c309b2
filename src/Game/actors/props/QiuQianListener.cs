using Snackhouse.Game.CallBackDelegate;

namespace Snackhouse.Game;

/// <summary>The swing: lifting its liftable part sets it swinging, pushed the way the level's child faces.</summary>
public class QiuQianListener : Behaviour
{
    public GameObject? listenerGo;
    /// <summary>Bodies of the swing; the last one gets the push.</summary>
    public List<Rigidbody> rigis = new();

    [NonSerialized] Callback<GameObject>? onCharge;

    protected override void Awake()
    {
        onCharge = OnChargeObject;
        for (int i = 0; i < rigis.Count; i++)
            if (IsAlive(rigis[i])) rigis[i].isKinematic = true;
    }

    protected override void OnEnable() => Messenger.AddListener(ConstDefine.Listener.ChargeObject, onCharge!);

    protected override void OnDisable() => Messenger.RemoveListener(ConstDefine.Listener.ChargeObject, onCharge!);

    /// <summary>Sets the swing moving when the lifted object (or its parent) is the swing's part.</summary>
    public void OnChargeObject(GameObject go)
    {
        if (!IsAlive(go) || listenerGo is null) return;
        var g = go.transform.parent is { } p ? p.gameObject : go;
        if (g != listenerGo) return;
        for (int i = 0; i < rigis.Count; i++)
            if (IsAlive(rigis[i])) rigis[i].isKinematic = false;
        if (rigis.Count == 0 || !IsAlive(rigis[^1])) return;
        var child = GameManager.Current?.childPlayer;
        var forward = IsAlive(child) ? child.transform.forward : Vector3.Zero;
        var force = (3f * Vector3.UnitY + forward + PropRandom.InsideUnitSphere() * 0.6f) * 600f;
        rigis[^1].AddForce(force);
    }
}
