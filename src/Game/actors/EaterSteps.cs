namespace Snackhouse.Game;

/// <summary>Steps the three child-side eaters share: probing, charge bar place, fire effect, fattening.</summary>
internal static class EaterSteps
{
    public const string Eat = "Eat";
    public const string IsCharge = "IsCharge";
    public const string RunIndex = "RunIndex";
    public const string FireEffect = "FireEffect";

    /// <summary>Layer mask of liftable furniture.</summary>
    public const int LiftableMask = 1 << Layers.Liftable;

    /// <summary>The first liftable collider touching the sphere, or none.</summary>
    public static Collider? FirstLiftable(Vector3 pos, float size, Collider[] buffer)
    {
        int n = Physics.OverlapSphereNonAlloc(pos, size, buffer, LiftableMask);
        var first = n > 0 ? buffer[0] : null;
        // The buffer lives as long as the eater; it must not keep what it found (furniture is destroyed when flung away).
        Array.Clear(buffer, 0, Math.Min(n, buffer.Length));
        return first;
    }

    /// <summary>The lift tag of a probed collider: it sits on the collider object's first child.</summary>
    public static NavMeshSourceTag? TagOf(Collider c)
    {
        var t = c.transform;
        if (t.childCount == 0) return null;
        var tag = t.GetChild(0).GetComponent<NavMeshSourceTag>();
        return tag is not null && tag.isActiveAndEnabled ? tag : null;
    }

    /// <summary>A breakable with a broken template on the object or above it, or none.</summary>
    public static CanBreakObject? BreakableOf(Component c)
    {
        var b = c.GetComponentInParent<CanBreakObject>();
        return b is not null && b.breakObjects is not null ? b : null;
    }

    /// <summary>Where the charge bar of a character stands.</summary>
    public static Vector3 ChargeBarPos(Transform t) => t.position + 0.2f * t.forward + 0.8f * VectorMath.Up;

    public static bool IsEatState(Animator? anim) => anim is not null && anim.GetCurrentAnimatorStateInfo(0).IsName(Eat);

    /// <summary>A point inside the unit sphere, uniformly.</summary>
    public static Vector3 InsideUnitSphere() => Random.onUnitSphere * MathF.Cbrt(Random.value);

    /// <summary>The lift force: up, the eater's forward, and some scatter.</summary>
    public static Vector3 FlingForce(Transform eater) => (VectorMath.Up + eater.forward + InsideUnitSphere() * 0.6f) * 225f;

    /// <summary>The fire of a peppered bite, in the mouth; none without a mouth or the effect.</summary>
    public static GameObject? SpawnFire(Transform? mouth)
    {
        if (!EngineObject.IsAlive(mouth)) return null;
        var template = AssetsLoader.Load<GameObject>(FireEffect);
        if (template is null) return null;
        var fire = EngineObject.Instantiate(template, mouth.position, mouth.rotation);
        fire.transform.SetParent(mouth, false);
        fire.transform.localPosition = Vector3.Zero;
        fire.transform.localRotation = Quaternion.Identity;
        return fire;
    }

    public static void DestroyIfAlive(GameObject? go)
    {
        if (EngineObject.IsAlive(go)) EngineObject.Destroy(go);
    }

    /// <summary>Shows fatness on every skinned renderer (blend shape 0), chasing the real value.</summary>
    public static void ShowFat(List<SkinnedMeshRenderer> smrs, ref float shown, float fat, float dt)
    {
        shown = Mathf.Lerp(shown, fat, dt * 5f);
        for (int i = 0; i < smrs.Count; i++)
        {
            var r = smrs[i];
            if (EngineObject.IsAlive(r)) r.SetBlendShapeWeight(0, shown);
        }
    }

    /// <summary>Puts an item back under its owner at the origin, if both still exist.</summary>
    public static void PutBack(Transform? item, BaseControl owner)
    {
        if (!EngineObject.IsAlive(item) || !EngineObject.IsAlive(owner)) return;
        item.SetParent(owner.transform, false);
        item.localPosition = Vector3.Zero;
        item.localRotation = Quaternion.Identity;
    }
}
