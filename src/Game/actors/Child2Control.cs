namespace Snackhouse.Game;

/// <summary>A plainer child eater: no weapons, no visible fattening.</summary>
public class Child2Control : BaseControl
{
    public Transform? MouthPosition;
    [NonSerialized] public List<SkinnedMeshRenderer> smrs = new();
    [NonSerialized] public int ChildIndex;
    [NonSerialized] public bool noCheck;
    [NonSerialized] public float FatValue;
    [NonSerialized] public float tempValue;
}
