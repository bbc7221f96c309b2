using System.Numerics;

namespace Snackhouse.Engine;

/// <summary>
/// Walks its object over the navigation mesh of its agent type. Set a destination (the path is
/// resolved on the next navigation steps, <see cref="pathPending"/> until then: a search that needs
/// more than a frame's budget of <see cref="NavigationSystem"/> goes on over the next frames) or write
/// <see cref="velocity"/> for direct steering; either way the agent never leaves walkable space and
/// slides along its edges. A disabled agent neither moves nor steers, and drops its path.
/// If the transform is moved by other code, the agent follows it onto the mesh.
/// </summary>
public sealed class NavMeshAgent : Behaviour, ISystemMember
{
    public int agentTypeID = NavMeshBuildSettings.Child;
    public float speed = 3.5f;
    /// <summary>Degrees per second the transform turns toward the heading; 0 leaves the rotation alone.</summary>
    public float angularSpeed = 120f;
    public float acceleration = 8f;
    public float stoppingDistance;
    /// <summary>Used to keep agents apart; the surface itself is eroded by the agent type's radius.</summary>
    public float radius = 0.25f;
    public float height = 1f;
    public int areaMask = NavMesh.AllAreas;
    public bool updatePosition = true;
    public bool updateRotation = true;
    /// <summary>Slow down on the last stretch so the agent stops at the stopping distance instead of overshooting.</summary>
    public bool autoBraking = true;

    internal int systemIndex = -1;
    int ISystemMember.SystemIndex { get => systemIndex; set => systemIndex = value; }
    internal Vector3 simPosition;
    NavMeshData? placedData;
    int placedVersion;
    NavSurface? surface;
    Vector3 lastWritten;
    bool written;

    Vector3 vel, desired, manualVel;
    bool manual;
    Vector3 dest, searchedGoal;
    bool hasDest, pending, replan, stopped, nudged, wasNudged, waiting;
    readonly NavMeshPath path = new(64);
    readonly NavMeshPath scratch = new(64);
    int stuckFrames;
    int corner;
    float remaining;

    /// <summary>Corners of the current path (read only; owned by the agent).</summary>
    public NavMeshPath currentPath => path;
    public NavMeshPathStatus pathStatus => path.status;
    public bool pathPending => pending;
    public bool hasPath => !pending && path.cornerCount >= 2;
    public bool isOnNavMesh => placedData is not null && placedData == NavMesh.activeData;

    public bool isStopped
    {
        get => stopped;
        set => stopped = value;
    }

    /// <summary>Path length left to the end of the path; while a path is pending, the last value; 0 without a path.</summary>
    public float remainingDistance => remaining;

    public Vector3 destination
    {
        get => hasDest ? dest : transform.position;
        set => SetDestination(value);
    }

    /// <summary>The corner the agent is heading for.</summary>
    public Vector3 steeringTarget => hasPath && corner < path.cornerCount ? path.cornerBuffer[corner] : simPosition;

    /// <summary>
    /// The agent's velocity. Writing it steers directly: the agent moves with that velocity (sliding along
    /// the edges of walkable space) until it is written again or a destination is set. While a path is
    /// followed, a written velocity applies for one step.
    /// </summary>
    public Vector3 velocity
    {
        get => vel;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Z)) return;
            manualVel = new Vector3(value.X, 0f, value.Z);
            manual = true;
            vel = manualVel;
        }
    }

    public Vector3 desiredVelocity => desired;

    /// <summary>The simulated position; equal to the transform's while <see cref="updatePosition"/> is on.</summary>
    public Vector3 nextPosition
    {
        get => simPosition;
        set
        {
            if (placedData is not null && surface is not null && isOnNavMesh)
                simPosition = placedData.Move(surface, simPosition, value - simPosition, areaMask);
        }
    }

    /// <summary>Asks for a path to the point of the mesh nearest to <paramref name="target"/>; false when the agent is off or not on a mesh, or nothing walkable is near the target.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!isActiveAndEnabled || !float.IsFinite(target.X) || !float.IsFinite(target.Y) || !float.IsFinite(target.Z)) return false;
        if (!EnsurePlaced()) return false;
        if (!placedData!.Sample(surface!, target, NavMesh.PathEndSnapDistance, areaMask, out _)) return false;
        dest = target;
        hasDest = true;
        pending = true;
        manual = false;
        return true;
    }

    public void ResetPath()
    {
        if (waiting) { World.TryGetSystem<NavigationSystem>()?.Drop(this); waiting = false; }
        path.ClearCorners();
        pending = false;
        replan = false;
        hasDest = false;
        remaining = 0f;
        desired = Vector3.Zero;
    }

    /// <summary>Moves the agent to the mesh point nearest to <paramref name="position"/> (within 1 m) and drops its path.</summary>
    public bool Warp(Vector3 position)
    {
        var d = NavMesh.activeData;
        if (d is null) return false;
        var s = NavMesh.SurfaceFor(d, agentTypeID);
        if (s is null || !d.Sample(s, position, 1f, areaMask, out var hit)) return false;
        placedData = d; placedVersion = d.version; surface = s;
        simPosition = hit.position;
        ResetPath();
        vel = Vector3.Zero;
        manual = false;
        if (updatePosition) { transform.position = simPosition; lastWritten = transform.position; written = true; }
        return true;
    }

    protected internal override void OnEnable()
    {
        World.GetSystem<NavigationSystem>().Register(this);
        placedData = null;
        written = false;
        EnsurePlaced();
    }

    protected internal override void OnDisable()
    {
        World.TryGetSystem<NavigationSystem>()?.Unregister(this);
        ResetPath();
        vel = desired = Vector3.Zero;
        manual = false;
    }

    internal bool placedOn(NavMeshData d) => placedData == d;

    /// <summary>Puts the agent on the active mesh where its transform stands, if it is not there already.</summary>
    bool EnsurePlaced()
    {
        var d = NavMesh.activeData;
        if (d is null) { placedData = null; return false; }
        var tp = transform.position;
        bool moved = written && updatePosition && (tp - lastWritten).LengthSquared() > 1e-8f;
        if (placedData == d && placedVersion == d.version && !moved) return true;
        bool rebuilt = placedData == d && placedVersion != d.version;
        var s = NavMesh.SurfaceFor(d, agentTypeID);
        var from = placedData == d && !moved ? simPosition : tp;
        if (s is null || !d.Sample(s, from, 2f, areaMask, out var hit))
        {
            placedData = null;
            return false;
        }
        placedData = d; placedVersion = d.version; surface = s;
        simPosition = hit.position;
        if (updatePosition) { transform.position = simPosition; lastWritten = transform.position; written = true; }
        if (hasDest && (rebuilt || moved || path.cornerCount > 0)) replan = true;
        return true;
    }

    internal void Step(NavigationSystem system, NavMeshData? d, float dt)
    {
        if (d is null || !EnsurePlaced()) { vel = desired = Vector3.Zero; return; }
        var s = surface!;
        wasNudged = nudged;
        nudged = false;
        if (pending || replan) ResolvePath(system, d, s);

        if (manual)
        {
            desired = manualVel;
            if (hasPath) manual = false;
            Advance(d, s, manualVel, dt);
        }
        else if ((hasPath || waiting && path.cornerCount >= 2) && !stopped)
        {
            FollowPath(d, s, dt);
        }
        else
        {
            desired = Vector3.Zero;
            vel = stopped && hasPath ? VectorMath.MoveTowards(vel, Vector3.Zero, acceleration * dt) : Vector3.Zero;
            if (vel != Vector3.Zero) Advance(d, s, vel, dt);
        }
        if (hasPath) UpdateRemaining();

        if (updateRotation && angularSpeed > 0f && dt > 0f)
        {
            var flat = new Vector3(vel.X, 0f, vel.Z);
            if (flat.LengthSquared() > 0.01f)
                transform.rotation = Rotation.RotateTowards(transform.rotation, Rotation.LookRotation(flat), angularSpeed * dt);
        }
    }

    void ResolvePath(NavigationSystem system, NavMeshData d, NavSurface s)
    {
        if (!hasDest) { pending = replan = false; DropSearch(system); return; }
        var target = d.Sample(s, dest, NavMesh.PathEndSnapDistance, areaMask, out var hit) ? hit.position : dest;
        bool ok;
        if (ReferenceEquals(system.searchOwner, this))
        {
            // Our search goes on; a new line of sight to the goal makes it moot.
            if (NavGridSearch.TryStraight(d, s, simPosition, target, areaMask, scratch, out _)) { DropSearch(system); ok = true; }
            else ok = ContinueSearch(system, d, s, target);
        }
        else
        {
            ok = NavGridSearch.TryStraight(d, s, simPosition, target, areaMask, scratch, out bool onMesh);
            if (!onMesh) ok = true; // standing off the surface: no path (an empty one)
            else if (!ok)
            {
                if (!replan && Retarget(d, s, target)) return;
                ok = ContinueSearch(system, d, s, target);
            }
        }
        // Waiting on a search (over this frame's budget, or another agent's in flight): stays pending,
        // following its old path meanwhile.
        if (!ok) { waiting = true; return; }
        waiting = false;
        bool wasPending = pending;
        pending = replan = false;
        stuckFrames = 0;
        path.CopyFrom(scratch);
        corner = 1;
        if (path.cornerCount < 2) { path.ClearCorners(); if (wasPending) remaining = 0f; }
        UpdateRemaining();
    }

    /// <summary>Begins our search if we may, or goes on with it; true when it is done and <see cref="scratch"/> holds the path.</summary>
    bool ContinueSearch(NavigationSystem system, NavMeshData d, NavSurface s, Vector3 target)
    {
        var search = system.search;
        bool mine = ReferenceEquals(system.searchOwner, this) && search.Running;
        if (!mine)
        {
            if (!system.MayBeginSearch(this)) return false;
            // The regions tell an unreachable goal up front, sparing a search of everything it can reach:
            // a rebuilt mesh is labelled first, on the same budget, over a few frames on a large level.
            if (!Regions.Advance(d, s, areaMask, ref system.budget) || system.budget <= 0) return false;
            if (!search.Begin(d, s, simPosition, target, areaMask, true))
            {
                system.searchOwner = null;
                scratch.ClearCorners();
                return true; // off the surface: no path
            }
            system.searchOwner = this;
            NavGridSearch.searches++;
        }
        if (!search.Continue(ref system.budget, scratch))
        {
            if (!search.Running) system.searchOwner = null; // the mesh changed under it: begin again next time
            return false;
        }
        system.searchOwner = null;
        NavGridSearch.lastExpanded = search.lastExpanded;
        searchedGoal = search.target;
        return true;
    }

    void DropSearch(NavigationSystem system)
    {
        if (!ReferenceEquals(system.searchOwner, this)) return;
        system.search.Cancel();
        system.searchOwner = null;
    }

    /// <summary>
    /// A chase asks for a new destination every frame while the goal creeps along: instead of a new
    /// search, the end of the path follows the goal while the corner before it still sees it and the
    /// goal stays within <see cref="ReplanDistance"/> of where the last search aimed. A rebuilt mesh
    /// (replan) or a goal past that distance searches again.
    /// </summary>
    bool Retarget(NavMeshData d, NavSurface s, Vector3 target)
    {
        int n = path.cornerCount;
        if (n < 2 || path.status != NavMeshPathStatus.PathComplete) return false;
        if (VectorMath.FlatDistance(target, searchedGoal) > ReplanDistance) return false;
        // Heading for the end already: the agent itself must see the goal, else the corner before it.
        var before = corner >= n - 1 ? simPosition : path.cornerBuffer[n - 2];
        if (d.Raycast(s, before, target, areaMask, out _)) return false;
        path.cornerBuffer[n - 1] = target;
        pending = false;
        UpdateRemaining();
        return true;
    }

    /// <summary>How far a chased goal may drift from the last searched goal before the path is searched again.</summary>
    public const float ReplanDistance = 1f;

    void FollowPath(NavMeshData d, NavSurface s, float dt)
    {
        int last = path.cornerCount - 1;
        var c = path.cornerBuffer;
        while (corner < last && VectorMath.FlatDistance(simPosition, c[corner]) <= 0.02f) corner++;
        UpdateRemaining();
        var to = c[corner] - simPosition;
        to.Y = 0f;
        float dist = to.Length();
        float left = remaining - stoppingDistance;
        bool crowdedAtGoal = wasNudged && corner == last && left <= radius; // someone stands on the goal: close enough
        if (crowdedAtGoal)
        {
            desired = Vector3.Zero;
            vel = Vector3.Zero;
            path.ClearCorners();
            remaining = stoppingDistance; // settled beside the goal: that is arriving
            return;
        }
        if (left <= 1e-4f || dist < 1e-6f)
        {
            desired = Vector3.Zero;
            vel = Vector3.Zero;
            if (remaining <= 1e-3f) { path.ClearCorners(); remaining = 0f; }
            return;
        }
        float accel = MathF.Max(acceleration, 0.01f);
        float want = speed;
        if (autoBraking) want = MathF.Min(want, MathF.Sqrt(2f * accel * left));
        desired = to / dist * want;
        float current = MathF.Sqrt(vel.X * vel.X + vel.Z * vel.Z);
        float sp = Mathf.MoveTowards(current, want, accel * dt);
        if (!(dt > 0f)) { vel = desired; return; }
        // Walk the step along the corners: reach a corner exactly, then turn toward the next one.
        float step = MathF.Min(sp * dt, left);
        var start = simPosition;
        int guard = 8;
        while (step > 1e-6f && guard-- > 0)
        {
            to = c[corner] - simPosition; to.Y = 0f;
            dist = to.Length();
            if (corner < last && dist <= step)
            {
                var before = simPosition;
                simPosition = d.Move(s, simPosition, to, areaMask);
                float done = VectorMath.FlatDistance(before, simPosition);
                step -= MathF.Max(done, 1e-4f);
                if (VectorMath.FlatDistance(simPosition, c[corner]) > 0.02f) break; // held by an edge
                corner++;
                continue;
            }
            if (dist < 1e-6f) break;
            simPosition = d.Move(s, simPosition, to / dist * MathF.Min(step, dist), areaMask);
            break;
        }
        var moved = simPosition - start;
        vel = new Vector3(moved.X / dt, 0f, moved.Z / dt);
        // Pushed off the line (by other agents) and pinned on an edge: plan again from here.
        float movedSpeed = MathF.Sqrt(vel.X * vel.X + vel.Z * vel.Z);
        if (sp > 0.05f && movedSpeed < sp * 0.25f) { if (++stuckFrames >= 3) { replan = true; stuckFrames = 0; } }
        else stuckFrames = 0;
    }

    void Advance(NavMeshData d, NavSurface s, Vector3 v, float dt)
    {
        if (!(dt > 0f)) { vel = v; return; }
        var before = simPosition;
        simPosition = d.Move(s, simPosition, v * dt, areaMask);
        var moved = simPosition - before;
        vel = new Vector3(moved.X / dt, 0f, moved.Z / dt);
    }

    internal void Nudge(NavMeshData d, float dx, float dz)
    {
        if (surface is null) return;
        nudged = true;
        simPosition = d.Move(surface, simPosition, new Vector3(dx, 0f, dz), areaMask);
    }

    void UpdateRemaining()
    {
        int n = path.cornerCount;
        if (n < 2 || pending) { if (!pending && n < 2) remaining = hasDest ? remaining : 0f; return; }
        if (corner >= n) corner = n - 1;
        var c = path.cornerBuffer;
        float r = VectorMath.FlatDistance(simPosition, c[corner]);
        for (int i = corner + 1; i < n; i++) r += VectorMath.FlatDistance(c[i - 1], c[i]);
        remaining = r;
    }

    internal void WriteTransform()
    {
        if (!updatePosition || placedData is null) return;
        var t = transform;
        t.position = simPosition;
        lastWritten = t.position;
        written = true;
    }
}
