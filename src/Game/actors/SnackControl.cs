namespace Snackhouse.Game;

/// <summary>A living snack: hides in hiding volumes, shows pepper and dirt, can be thrown by the parent.</summary>
public class SnackControl : BaseControl
{
    [NonSerialized] public BindableProperty<NavMeshModifierVolume?>? OcclusionLayer;
    [NonSerialized] public Material? mainMaterial;
    [NonSerialized] public CapsuleCollider? coll;
    [NonSerialized] public GameObject? PepperEffect;
    [NonSerialized] public Texture? normalTex;
    public Texture? dirtyTex;
    [NonSerialized] Rigidbody? rg = null;
    [NonSerialized] public bool isThrowing;

    public Rigidbody? Rg => rg;

    public void SetDirtyMat() { IsDirty = true; }
    public void SetNormalMat() { IsDirty = false; }
    public void ThrowBefore() { }
    public void BeThrow(Vector3 force) { }
}
