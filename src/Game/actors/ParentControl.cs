namespace Snackhouse.Game;

/// <summary>The parent: patrols, chases what it sees inside its area, throws snacks and spanks children.</summary>
public class ParentControl : BaseControl
{
    [NonSerialized] public Transform? target;
    [NonSerialized] public BaseControl? targetContrl;
    [NonSerialized] public ViewCone? seeView;
    public Transform? ActionCenterObj;
    [NonSerialized] public Vector3 actionAreaPoint;
    public float actionArea = 5f;
    public AIPatrol? aiPatrol;
    [NonSerialized] public MyTimer? checkPatrolTime;
    public float walkSpeed = 1.5f;
    public float runSpeed = 3f;
    public bool isPlayKnackDoorAnim;
    public GameObject? vertigoEffect;

    public void KnackDoor(bool flag) { }
    public void BeHit() { }
}
