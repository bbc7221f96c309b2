using System.Collections;

namespace Snackhouse.Game;

/// <summary>A snack that passes near a toilet jumps in and comes out dirty and protected, once per level.</summary>
public class JumpToToilet : Behaviour
{
    [NonSerialized] public SnackControl? control;
    [NonSerialized] public List<Transform> toilets = new();
    [NonSerialized] Transform? rememberedTarget;
    [NonSerialized] bool hadTarget;

    protected override void Start()
    {
        toilets.Clear();
        foreach (var go in GameObject.FindGameObjectsWithTag("Toilet")) toilets.Add(go.transform);
        control = GetComponent<SnackControl>();
        if (control is not null && toilets.Count > 0) StartCoroutine(Search());
    }

    static bool GameOver => GameManager.Current is { IsGameOver: true };

    IEnumerator Search()
    {
        float reach = (transform.lossyScale.X - 1f) * 1.55f + 1.5f;
        while (true)
        {
            if (GameOver || control is null || !control.IsSnack || control.IsDirty) yield break;
            if (control.IsHiding) { yield return null; continue; }
            foreach (var t in toilets)
            {
                if (IsAlive(t) && Vector3.Distance(t.position, transform.position) < reach)
                {
                    Jump(t, reach);
                    yield break;
                }
                yield return null;
            }
            yield return null;
        }
    }

    void Jump(Transform toilet, float reach)
    {
        var snack = control!;
        var o = (toilet.position - transform.position).Flat();
        if (snack.IsLocalPlayer.Value) LookAtToilet(toilet);

        snack.IsInvincible = true;
        if (snack.agent is not null) snack.agent.enabled = false;
        if (o.LengthSquared() > 1e-8f) transform.rotation = Rotation.LookRotation(o);
        transform.position = toilet.position - o.Normalized() * reach;
        snack.SetJumpAnim();

        this.ScheduleTimer(2f, snack, static sc =>
        {
            sc.PlayerHealth += 1;
            sc.SetDirtyMat();
        });
        this.ScheduleTimer(4.7f, (self: this, snack), static s => s.self.Landed(s.snack));
    }

    void Landed(SnackControl snack)
    {
        snack.IsInvincible = false;
        if (snack.agent is not null) snack.agent.enabled = true;
        if (hadTarget)
        {
            JoystickPanel.Instance.SetShown(true);
            var rig = FllowObject.Get(0);
            if (rig is not null) rig.target = rememberedTarget;
        }
        var fx = GetComponent<BeEatEffect>();
        fx?.ShowDeadEffect(transform, new Vector3(0f, 0.74f, 0.43f), -1f);
    }

    /// <summary>The camera glides to the toilet and back while the player's snack jumps.</summary>
    void LookAtToilet(Transform toilet)
    {
        var marker = new GameObject("ToiletCameraMarker");
        marker.transform.position = transform.position;
        JoystickPanel.Instance.SetShown(false);
        var rig = FllowObject.Get(0);
        if (rig is null) return;
        rememberedTarget = rig.target;
        hadTarget = true;
        rig.target = marker.transform;
        var back = transform.position;
        marker.transform.DoMove(toilet.position, 1f).OnComplete(() =>
            Timer.Register(2.2f, () =>
                marker.transform.DoMove(back, 0.5f).OnComplete(() =>
                {
                    if (IsAlive(rig)) rig.target = rememberedTarget;
                    Destroy(marker);
                }), autoDestroyOwner: marker));
    }
}
