namespace Snackhouse.Game;

/// <summary>The child eater: charges and flings furniture, eats snacks, carries a weapon and grows fat.</summary>
public class ChildControl : BaseControl
{
    [NonSerialized] public Vector3 weaponPos;
    [NonSerialized] public Vector3 weapomEuler;
    [NonSerialized] BindableProperty<EWeapon>? weapomType;
    [NonSerialized] public Dictionary<EWeapon, GameObject> hasWeaponDict = new();
    [NonSerialized] GameObject? m_Hammer = null;
    [NonSerialized] public MyTimer HammerTimer = new(10f);
    [NonSerialized] BindableProperty<bool>? m_IsHammer;
    public Transform? MouthPosition;
    [NonSerialized] public List<SkinnedMeshRenderer> smrs = new();
    [NonSerialized] public int ChildIndex;
    [NonSerialized] public bool noCheck;
    [NonSerialized] public float FatValue;
    [NonSerialized] public float tempValue;

    public BindableProperty<EWeapon> WeapomType => weapomType ??= new BindableProperty<EWeapon>(EWeapon.Hammer);
    public BindableProperty<bool> IsHammer => m_IsHammer ??= new BindableProperty<bool>(false);
    public GameObject? Hammer => m_Hammer;
    public float GetFatValue => FatValue;

    public void SetFatValue(float value) => FatValue = Mathf.Clamp(FatValue + value, 0f, 100f);
}
