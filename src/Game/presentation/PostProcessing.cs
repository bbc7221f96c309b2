namespace Snackhouse.Game;

/// <summary>
/// The full-screen pass: "_ColorMul" scales the picture's colours; a blink dips it to -1 and back.
/// The material is hooked to the camera on this object (else the level's camera) as its post-process pass.
/// </summary>
public class PostProcessing : Singleton<PostProcessing>
{
    public const string ColorMul = "_ColorMul";

    public Material? mat;
    [NonSerialized] Camera? hooked;

    protected override void Awake()
    {
        mat ??= new Material("PostProcess");
        mat.SetFloat(ColorMul, 1f);
        Hook();
    }

    protected override void LateUpdate()
    {
        if (!IsAlive(hooked) || hooked.postProcessMaterial != mat) Hook();
    }

    protected override void OnDestroy()
    {
        if (IsAlive(hooked) && hooked.postProcessMaterial == mat) hooked.postProcessMaterial = null;
        base.OnDestroy();
    }

    void Hook()
    {
        var c = GetComponent<Camera>();
        if (c is null) c = IsAlive(FllowObject.cam) ? FllowObject.cam : Camera.main;
        if (c is null) return;
        hooked = c;
        c.postProcessMaterial = mat;
    }

    /// <summary>One blink: "_ColorMul" to -1 over half the time, then back to 1. A new blink replaces a running one.</summary>
    public void Blink(float time)
    {
        var m = mat;
        if (m is null) return;
        if (!(time >= 0f) || float.IsInfinity(time))
        {
            Log.Warning($"PostProcessing.Blink: {time} is not a duration");
            return;
        }
        Tweens.Kill(m);
        float half = time / 2f;
        Tweens.To(() => m.GetFloat(ColorMul), v => m.SetFloat(ColorMul, v), -1f, half, m)
            .OnComplete(() => Tweens.To(() => m.GetFloat(ColorMul), v => m.SetFloat(ColorMul, v), 1f, half, m));
    }
}
