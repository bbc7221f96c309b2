namespace Snackhouse.Game;

/// <summary>A living snack: hides in hiding volumes, shows pepper and dirt, can be thrown by the parent.</summary>
public class SnackControl : BaseControl
{
    const string DiffuseTex = "_DiffuseTex";
    const string DiffuseColor = "_DiffuseColor";
    const float LandHeight = 0.02f;
    const float GroundProbe = 10f;

    [NonSerialized] public BindableProperty<NavMeshModifierVolume?>? OcclusionLayer;
    [NonSerialized] public Material? mainMaterial;
    [NonSerialized] public CapsuleCollider? coll;
    [NonSerialized] public GameObject? PepperEffect;
    [NonSerialized] public Texture? normalTex;
    public Texture? dirtyTex;
    [NonSerialized] Rigidbody? rg = null;
    [NonSerialized] public bool isThrowing;
    [NonSerialized] int groundMask;

    public Rigidbody? Rg => rg;

    protected override void Awake()
    {
        base.Awake();

        rg = GetComponent<Rigidbody>() ?? gameObject.AddComponent<Rigidbody>();
        rg.isKinematic = true;

        // The renderer's own copy, so tinting one snack never tints the others.
        var smr = GetComponentInChildren<SkinnedMeshRenderer>(true);
        mainMaterial = smr?.material;
        if (mainMaterial is null) Log.Error($"{name}: snack model has no skinned mesh renderer with a material");

        IsSnack = true;

        coll = GetComponent<CapsuleCollider>() ?? gameObject.AddComponent<CapsuleCollider>();
        coll.isTrigger = true;
        if (agent is not null)
        {
            coll.center = VectorMath.Up * (agent.height / 2f);
            coll.height = agent.height;
            coll.radius = agent.radius;
        }

        gameObject.layer = Layers.Snack;

        PepperEffect = (transform.Find("PepperEffect") ?? transform.FindDeep("PepperEffect"))?.gameObject;
        if (PepperEffect is null) Log.Error($"{name}: snack model has no \"PepperEffect\" child");
        normalTex = mainMaterial?.GetTexture(DiffuseTex);

        int ground = LayerMask.NameToLayer("Ground");
        groundMask = ground >= 0 ? 1 << ground : 0;
    }

    protected override void Start()
    {
        NowState = 1f;
        anim?.SetFloat(ConstDefine.Anim.State, 1f);
        base.Start();

        OcclusionLayer = new BindableProperty<NavMeshModifierVolume?>(null);
        OcclusionLayer.OnChangeBefore = () => Highlight(OcclusionLayer.Value, false);
        OcclusionLayer.OnChange = () => Highlight(OcclusionLayer.Value, true);

        // The hiding spots' outlines are made with the level: hiding in play only switches one on.
        var spots = NavMeshSourceTag.collList;
        for (int i = 0; i < spots.Count; i++)
            if (IsAlive(spots[i]) && spots[i].transform.parent is not null) GetHighlighter(spots[i]);
    }

    protected override void Update()
    {
        base.Update();

        var volume = NavMeshSourceTag.IsInVolumeRange(transform.position);
        if (OcclusionLayer is not null) OcclusionLayer.Value = volume;

        float dt = Time.deltaTime;
        NowState = Mathf.Lerp(NowState, volume is not null ? 0f : 1f, dt * 10f);
        anim?.SetFloat(ConstDefine.Anim.State, NowState);

        bool peppered = PlayerHealth == 2 && !IsDirty;
        if (PepperEffect is not null && PepperEffect.activeSelf != peppered) PepperEffect.SetActive(peppered);

        if (mainMaterial is not null)
        {
            // A material without the tint yet counts as untinted, so it never fades in from transparent black.
            var current = mainMaterial.HasProperty(DiffuseColor) ? mainMaterial.GetColor(DiffuseColor) : Color.white;
            var next = Color.Lerp(current, peppered ? Color.red : Color.white, dt * 5f);
            if (next != current) mainMaterial.SetColor(DiffuseColor, next);
        }

        if (isThrowing && HasLanded()) Land();
    }

    bool HasLanded()
    {
        var p = transform.position;
        if (p.Y < LandHeight) return true;
        return !Physics.Raycast(p, VectorMath.Down, GroundProbe, groundMask);
    }

    void Land()
    {
        isThrowing = false;
        if (agent is not null) agent.enabled = true;
        if (rg is not null) rg.isKinematic = true;
    }

    void Highlight(NavMeshModifierVolume? volume, bool on)
    {
        if (volume is null || !IsLocalPlayer.Value || volume.area == 1) return;
        Highlighter h;
        try { h = GetHighlighter(volume); }
        catch (InvalidOperationException e)
        {
            // Logged and skipped: a throw here would leave the snack stuck in the volume it is leaving.
            Log.Error(e.Message);
            return;
        }
        if (on) h.ConstantOn();
        else h.ConstantOff();
    }

    /// <summary>The outline of the furniture that owns <paramref name="volume"/>: the volume object's parent, given one if missing.</summary>
    public Highlighter GetHighlighter(NavMeshModifierVolume volume)
    {
        var p = volume.transform.parent
            ?? throw new InvalidOperationException(string.Format("{0} Not Has Parent", volume));
        var h = p.gameObject.GetComponent<Highlighter>();
        if (h is null)
        {
            h = p.gameObject.AddComponent<Highlighter>();
            h.fading = false;
            h.constantColor = Color.white;
        }
        return h;
    }

    public void SetDirtyMat()
    {
        IsDirty = true;
        mainMaterial?.SetTexture(DiffuseTex, dirtyTex);
    }

    public void SetNormalMat()
    {
        IsDirty = false;
        mainMaterial?.SetTexture(DiffuseTex, normalTex);
    }

    /// <summary>Held in the parent's hand: no steering, no physics.</summary>
    public void ThrowBefore()
    {
        if (agent is not null) agent.enabled = false;
        if (rg is not null) rg.isKinematic = true;
    }

    /// <summary>Let go with <paramref name="force"/> applied over one physics step; lands by itself.</summary>
    public void BeThrow(Vector3 force)
    {
        if (rg is null) return;
        rg.isKinematic = false;
        rg.AddForce(force);
        isThrowing = true;
    }

    public override void EatSmallSnake(GameObject target)
    {
        base.EatSmallSnake(target);
        if (anim is not null) anim.transform.localScale += new Vector3(0.05f);
    }
}
