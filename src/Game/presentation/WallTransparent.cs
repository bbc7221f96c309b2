namespace Snackhouse.Game;

/// <summary>
/// Fades the wall between the level's child and the camera to half transparency, one wall at a time.
/// Each faded wall gets its own material copies, so walls sharing a material are not faded with it.
/// </summary>
public class WallTransparent : Behaviour
{
    public const float minAlpha = 0.5f;
    public const float Distance = 1.25f;
    /// <summary>Speed of the fade, per second.</summary>
    public const float FadeSpeed = 10f;
    /// <summary>Height of the ray above the child's position: the child's centre (0.25) plus 0.1.</summary>
    public const float RayHeight = 0.35f;

    [NonSerialized] public Collider? targetWall;
    [NonSerialized] public LayerMask layerMask;

    // Copies made while the level starts and handed to a wall on its first fade: the fade itself then
    // allocates nothing, and walls that never fade keep sharing their materials (and their batches).
    [NonSerialized] readonly Dictionary<Renderer, Material[]> spareCopies = new();

    protected override void Start()
    {
        layerMask = LayerMask.GetMask("Wall");
        var live = Renderer.Live;
        for (int i = 0; i < live.Count; i++)
        {
            var r = live[i];
            if (r is not MeshRenderer || !layerMask.Contains(r.gameObject.layer) || r.GetComponent<Collider>() is null) continue;
            var shared = r.sharedMaterials;
            var copy = new Material[shared.Length];
            for (int m = 0; m < copy.Length; m++) copy[m] = shared[m] is { } s ? new Material(s) : null!;
            spareCopies[r] = copy;
        }
    }

    protected override void LateUpdate()
    {
        if (IsAlive(targetWall) && targetWall.GetComponent<MeshRenderer>() is { } mr && mr.sharedMaterials.Length > 0)
        {
            float a = AlphaOf(mr.sharedMaterials[0]);
            SetWallAlpha(mr, Mathf.Lerp(a, minAlpha, Time.deltaTime * FadeSpeed));
        }
        var child = GameManager.Current?.childPlayer;
        if (!IsAlive(child)) return;
        var origin = child.transform.position + Vector3.UnitY * RayHeight;
        if (Physics.Raycast(origin, Vector3.UnitZ, out var hit, Distance, layerMask))
        {
            if (hit.collider == targetWall) return;
            ClearTargetWallTrans();
            targetWall = hit.collider;
        }
        else ClearTargetWallTrans();
    }

    /// <summary>Sets the alpha of every material of the renderer ("_MainColor" where the material has it, else "_Color").</summary>
    public void SetWallAlpha(MeshRenderer mr, float value)
    {
        if (!IsAlive(mr)) return;
        if (spareCopies.Remove(mr, out var spare)) mr.materials = spare;
        var mats = mr.materials;
        for (int i = 0; i < mats.Length; i++)
        {
            var m = mats[i];
            if (m is null) continue;
            var prop = ColorProperty(m);
            var c = m.GetColor(prop);
            c.a = value;
            m.SetColor(prop, c);
        }
    }

    /// <summary>Restores the faded wall to full alpha at once and forgets it.</summary>
    public void ClearTargetWallTrans()
    {
        if (IsAlive(targetWall) && targetWall.GetComponent<MeshRenderer>() is { } mr) SetWallAlpha(mr, 1f);
        targetWall = null;
    }

    static string ColorProperty(Material m) => m.HasProperty(ConstDefine.Mater._MainColor) ? ConstDefine.Mater._MainColor : "_Color";

    static float AlphaOf(Material? m) => m is null ? 1f : m.GetColor(ColorProperty(m)).a;
}
