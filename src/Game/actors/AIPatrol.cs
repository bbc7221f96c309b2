namespace Snackhouse.Game;

/// <summary>
/// A patrol route: the children of <see cref="PathObj"/> are the waypoints. Walked back and forth, or
/// round and round with <see cref="isBackToStart"/>. A route of one point keeps the walker on it.
/// The owner drives it (<see cref="IsReach"/>, <see cref="NextWayPoint"/>, <see cref="GotoCurPoint"/>).
/// </summary>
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

    protected override void Awake()
    {
        trans = transform;
        agent = GetComponent<NavMeshAgent>();
    }

    protected override void Start()
    {
        InitWayPoints();
        // Without a route there is nowhere to send the agent.
        if (index >= 0) GotoCurPoint();
    }

    public void InitWayPoints()
    {
        if (PathObj is null || PathObj.childCount == 0)
        {
            wayPoints = null;
            index = -1;
            return;
        }
        wayPoints = new List<Vector3>(PathObj.childCount);
        for (int i = 0; i < PathObj.childCount; i++) wayPoints.Add(PathObj.GetChild(i).position);
        index = 0;
        isPositiveMove = true;
        wayPoint = wayPoints[0];
    }

    /// <summary>Closer than <see cref="deviation"/> to the current waypoint, height included.</summary>
    public bool IsReach()
    {
        var t = trans ?? transform;
        return Vector3.Distance(wayPoint, t.position) < deviation;
    }

    public void NextWayPoint()
    {
        if (index < 0 || wayPoints is null || wayPoints.Count == 0) return;
        int n = wayPoints.Count;
        if (n == 1) return; // nowhere else to go: stay on the only point
        if (isPositiveMove)
        {
            if (index < n - 1) index++;
            else if (isBackToStart) index = 0;
            else { index--; isPositiveMove = false; }
        }
        else
        {
            if (index <= 0) { index++; isPositiveMove = true; }
            else index--;
        }
        wayPoint = wayPoints[index];
    }

    public void GotoCurPoint()
    {
        if (agent is not null && agent.enabled) agent.SetDestination(wayPoint);
    }
}
