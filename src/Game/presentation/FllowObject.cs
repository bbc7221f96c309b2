namespace Snackhouse.Game;

/// <summary>
/// The camera rig: follows the player's character at a slant, zooms at the start, closes up at the end.
/// A device vibration shows as a short shake of the camera.
/// </summary>
public class FllowObject : Behaviour
{
    public static Camera? cam;
    public static readonly Dictionary<int, FllowObject> fllowObjectDic = new();

    public bool hasCamAnim = true;
    public Transform? target;
    public Vector3 childOffset = new(0f, 5.5f, 3.4f);
    public Vector3 snakeOffset = new(0f, 6.5f, 3.6f);
    public Vector3 cameraRot = new(55f, -180f, 0f);
    public int InstanceIndex;
    [SerializeField] bool useFllow = true;
    public float speed = 15f;

    /// <summary>Length of the vibration shake, in seconds of real time.</summary>
    public const float ShakeDuration = 0.25f;
    /// <summary>Largest displacement of the vibration shake, in metres.</summary>
    public const float ShakeStrength = 0.08f;

    [NonSerialized] Action? onVibrated;
    [NonSerialized] float shakeLeft;
    [NonSerialized] Vector3 shakeOffset;
    [NonSerialized] Vector3 shakenPosition;
    [NonSerialized] bool shakeApplied;

    static FllowObject() => ResetRegistry.Register(typeof(FllowObject), static () =>
    {
        fllowObjectDic.Clear();
        cam = null;
    });

    public bool UseFllow { get => useFllow; set => useFllow = value; }

    /// <summary>True while a vibration shake is running.</summary>
    public bool IsShaking => shakeLeft > 0f;

    public static FllowObject? Get(int index) => fllowObjectDic.TryGetValue(index, out var f) && IsAlive(f) ? f : null;

    /// <summary>Registers the rig under its index, unless a live rig holds the index already.</summary>
    public static void Add(FllowObject f)
    {
        if (f is null) return;
        if (fllowObjectDic.TryGetValue(f.InstanceIndex, out var held) && IsAlive(held) && held != f) return;
        fllowObjectDic[f.InstanceIndex] = f;
    }

    public static void Remove(FllowObject f)
    {
        if (f is null) return;
        if (fllowObjectDic.TryGetValue(f.InstanceIndex, out var held) && held == f) fllowObjectDic.Remove(f.InstanceIndex);
    }

    protected override void Awake()
    {
        cam = GetComponent<Camera>();
        var setting = GetComponent<CameraSetting>();
        if (setting is not null && setting.HasParm)
        {
            childOffset = setting.CurChildOffset();
            snakeOffset = setting.CurSnackOffset();
            transform.localEulerAngles = setting.CurCameraEuler();
        }
        Add(this);
        onVibrated = OnVibrated;
    }

    protected override void OnEnable() => LocalDeviceServices.Vibrated += onVibrated;

    protected override void OnDisable()
    {
        LocalDeviceServices.Vibrated -= onVibrated;
        RemoveShake();
        shakeLeft = 0f;
    }

    protected override void OnDestroy() => Remove(this);

    /// <summary>The offset of the player's role: the snack one when the local player is a snack.</summary>
    public Vector3 CurrentOffset
    {
        get
        {
            var local = GameManager.Current?.localPlayer;
            return IsAlive(local) && local.IsSnack ? snakeOffset : childOffset;
        }
    }

    protected override void LateUpdate()
    {
        RemoveShake();
        var gm = GameManager.Current;
        if (UseFllow && gm is not null && !gm.IsGameOver) Fllow();
        ApplyShake();
    }

    /// <summary>One smoothing step toward the follow position; the rotation is left alone.</summary>
    public void Fllow()
    {
        var local = GameManager.Current?.localPlayer;
        if (!IsAlive(target) || !IsAlive(local)) return;
        var goal = target.position + (local.IsSnack ? snakeOffset : childOffset);
        float k = Mathf.Clamp01(Time.deltaTime * speed);
        transform.position = Vector3.Lerp(transform.position, goal, k);
    }

    /// <summary>Puts the camera on its follow position and orientation at once.</summary>
    public void FllowNow()
    {
        if (!IsAlive(target)) return;
        RemoveShake();
        transform.position = target.position + CurrentOffset;
        transform.eulerAngles = cameraRot;
    }

    /// <summary>Zooms rig 0 out to a field of view of 90 over 1 s.</summary>
    public static void StartView()
    {
        var rig = Get(0);
        var c = cam;
        if (rig is null || !rig.hasCamAnim || !IsAlive(c)) return;
        Tweens.To(() => c.fieldOfView, v => c.fieldOfView = v, 90f, 1f, c);
    }

    /// <summary>Stops any zoom of the camera and zooms rig 0 in to 60 over 0.6 s, slow at first.</summary>
    public static void MoveToTarget()
    {
        var rig = Get(0);
        var c = cam;
        if (rig is null || !rig.hasCamAnim || !IsAlive(c)) return;
        Tweens.Kill(c);
        Tweens.To(() => c.fieldOfView, v => c.fieldOfView = v, 60f, 0.6f, c).SetEase(Ease.InQuad);
    }

    /// <summary>Moves the camera to the close-up in front of and above the target, looking back at it.</summary>
    public void FailEndCamPoint()
    {
        if (!IsAlive(target)) return;
        RemoveShake();
        transform.DoMove(target.position + new Vector3(0f, 3f, 2.2f), 2f);
        transform.eulerAngles = new Vector3(45f, 180f, 0f);
    }

    void OnVibrated() => shakeLeft = ShakeDuration;

    // The shake is an offset on top of wherever the camera is meant to be: it is taken off before the
    // follow step and put back after, and dropped when something else has moved the camera meanwhile.
    void RemoveShake()
    {
        if (!shakeApplied) return;
        shakeApplied = false;
        if (transform.position == shakenPosition) transform.position -= shakeOffset;
    }

    void ApplyShake()
    {
        if (shakeLeft <= 0f) return;
        shakeLeft -= Time.unscaledDeltaTime;
        if (shakeLeft <= 0f) { shakeLeft = 0f; return; }
        float fade = shakeLeft / ShakeDuration;
        float t = Time.unscaledTime;
        var t3 = transform;
        shakeOffset = (t3.right * MathF.Sin(t * 97f) + t3.up * MathF.Cos(t * 71f)) * (ShakeStrength * fade);
        t3.position += shakeOffset;
        shakenPosition = t3.position;
        shakeApplied = true;
    }
}
