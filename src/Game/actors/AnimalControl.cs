namespace Snackhouse.Game;

/// <summary>An animal eater: multi-bite food, cuts food out of containers, must not eat the "Bottle".</summary>
public class AnimalControl : BaseControl
{
    public Transform? MouthPosition;
    [NonSerialized] public List<SkinnedMeshRenderer> smrs = new();
    [NonSerialized] public int ChildIndex;
    [NonSerialized] public float FatValue;
    [NonSerialized] public float tempValue;
    public float eatSnackDistance = 0.8f;
    public bool canCut;
    public bool canFat = true;
}
