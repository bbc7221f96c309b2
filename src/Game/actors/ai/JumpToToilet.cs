using System.Collections;

namespace Snackhouse.Game;

/// <summary>A snack that passes near a toilet jumps in and comes out dirty and protected, once per level.</summary>
public class JumpToToilet : Behaviour
{
    [NonSerialized] public SnackControl? control;
    [NonSerialized] public List<Transform> toilets = new();
    [NonSerialized] Transform? rememberedTarget;
    [NonSerialized] bool hadTarget;
    // What the camera follows while the player's snack jumps: made with the level, not in play.
    [NonSerialized] Transform? cameraMarker;

    // The timed steps of a jump and of the camera's glide, made with the type (explicit static
    // constructor) rather than on the play frame of the first jump.
    static readonly Action<SnackControl> getDirty = static sc =>
    {
        sc.PlayerHealth += 1;
        sc.SetDirtyMat();
    };
    static readonly Action<(JumpToToilet self, SnackControl snack)> land = static s => s.self.Landed(s.snack);
    static readonly Action<(JumpToToilet self, FllowObject rig, Transform marker, Vector3 back)> cameraHome = static s =>
    {
        if (IsAlive(s.rig)) s.rig.target = s.self.rememberedTarget;
    };
    static readonly Action<(JumpToToilet self, FllowObject rig, Transform marker, Vector3 back)> glideBack = static s =>
        s.marker.DoMove(s.back, 0.5f).OnComplete(s, cameraHome);
    static readonly Action<(JumpToToilet self, FllowObject rig, Transform marker, Vector3 back)> stayAtToilet = static s =>
        Timer.Schedule(2.2f, s, glideBack, autoDestroyOwner: s.marker.gameObject);

    static JumpToToilet() { }

    protected override void Start()
    {
        toilets.Clear();
        foreach (var go in GameObject.FindGameObjectsWithTag("Toilet")) toilets.Add(go.transform);
        control = GetComponent<SnackControl>();
        if (control is not null && toilets.Count > 0)
        {
            cameraMarker ??= new GameObject("ToiletCameraMarker").transform;
            StartCoroutine(Search());
        }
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

        this.ScheduleTimer(2f, snack, getDirty);
        this.ScheduleTimer(4.7f, (self: this, snack), land);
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
        if (!IsAlive(cameraMarker)) cameraMarker = new GameObject("ToiletCameraMarker").transform;
        var marker = cameraMarker;
        marker.position = transform.position;
        JoystickPanel.Instance.SetShown(false);
        var rig = FllowObject.Get(0);
        if (rig is null) return;
        rememberedTarget = rig.target;
        hadTarget = true;
        rig.target = marker;
        // To the toilet in 1 s, 2.2 s there, 0.5 s back; then the camera follows what it followed before.
        marker.DoMove(toilet.position, 1f).OnComplete((self: this, rig, marker, back: transform.position), stayAtToilet);
    }
}
