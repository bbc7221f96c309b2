namespace Snackhouse.Game;

/// <summary>A patrol route: the children of <see cref="PathObj"/> are the waypoints.</summary>
public class AIPatrol : Behaviour
{
    [NonSerialized] public Transform? trans;
    public Transform? PathObj;
    [NonSerialized] public NavMeshAgent? agent;
    [NonSerialized] public List<Vector3>? wayPoints;
    public bool isBackToStart;
    [NonSerialized] int index = -1;
    [NonSerialized] Vector3 wayPoint = Vector3.Zero;
    public float deviation = 0.1f;
    [NonSerialized] public bool isPositiveMove = true;

    public int Index => index;
    public Vector3 CurWayPoint => wayPoint;
}
