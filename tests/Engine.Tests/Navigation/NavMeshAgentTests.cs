/*
 * Drives navigation agents through small generated rooms and checks how they plan, steer, stop,
 * turn and chase. A test builds a NavTestLevel first, since agents need a mesh to stand on, then
 * places an agent, sets a destination and advances everything with World.Step. A destination only
 * takes effect during a later step, so path state is read after stepping. World, the mesh and the
 * search counter are shared by the whole process, which is why both classes reset the world in
 * their constructors and sit in one collection that does not run in parallel.
 */
using System.Numerics;

namespace Snackhouse.Engine.Tests.Navigation;

[Collection("World")]
public class NavMeshAgentTests
{
    /// <summary>
    /// Sixty steps make one simulated second, so the loop counts below read as sixtieths of a
    /// second.
    /// </summary>
    const float Dt = 1f / 60f;

    /// <summary>
    /// The runner creates a new instance for each test case, so each one starts from a reset world.
    /// </summary>
    public NavMeshAgentTests() { World.Reset(); Log.WriteToConsole = false; }

    /// <summary>Two rooms joined by a 1.6 m doorway, a sofa and a table in the way.</summary>
    static NavTestLevel House()
    {
        var level = NavTestLevel.Room(10);
        level.Block(new Vector3(0, 0, 4.9f), new Vector3(4.2f, 2.4f, 5.1f));
        level.Block(new Vector3(5.8f, 0, 4.9f), new Vector3(10f, 2.4f, 5.1f));
        level.Block(new Vector3(3.5f, 0, 2f), new Vector3(6.5f, 0.8f, 3f)); // sofa in front of the door
        level.Table(5f, 7.5f, 1.6f, 1.0f);
        level.Build();
        return level;
    }

    [Theory]
    [InlineData(5f, 0.8f, 5f, 9.3f)]
    [InlineData(1f, 1f, 9f, 9f)]
    [InlineData(9f, 9f, 1f, 0.7f)]
    public void AgentGoesAroundFurnitureAndNeverThroughWalls(float x0, float z0, float x1, float z1)
    {
        // The first case is blocked twice on its straight line: x = 5 runs through the sofa (x 3.5
        // to 6.5, z 2 to 3) and through the table around z = 7.5.
        var level = House();
        var agent = NavTestLevel.Agent(new Vector3(x0, 0, z0));
        agent.stoppingDistance = 0.1f;
        Assert.True(agent.SetDestination(new Vector3(x1, 0, z1)));
        float minClearance = float.PositiveInfinity;
        // Gives up after 1200 steps, or 20 s. The pathPending test is needed because
        // remainingDistance is still 0 before the first path resolves, which would end the loop
        // before the agent had moved.
        for (int f = 0; f < 60 * 20 && (agent.pathPending || agent.remainingDistance > agent.stoppingDistance); f++)
        {
            World.Step(Dt);
            // The minimum is taken over all steps, so clipping a corner for a single frame is
            // enough to fail.
            minClearance = MathF.Min(minClearance, level.ClearanceTo(agent.transform.position, agent.height));
        }
        Assert.True(minClearance >= agent.radius - 0.1f, $"came within {minClearance} m of an obstacle");
        Assert.True(VectorMath.FlatDistance(agent.transform.position, new Vector3(x1, 0, z1)) <= agent.stoppingDistance + 0.05f,
            $"ended at {agent.transform.position}");
    }

    [Fact]
    public void PathIsPendingUntilTheNextStepAndRemainingDistanceShrinksToTheStop()
    {
        House();
        var agent = NavTestLevel.Agent(new Vector3(1, 0, 1));
        agent.stoppingDistance = 0.5f;
        Assert.True(agent.isOnNavMesh);
        Assert.False(agent.pathPending);
        Assert.True(agent.SetDestination(new Vector3(9, 0, 1)));
        Assert.True(agent.pathPending);
        Assert.False(agent.hasPath);
        Assert.Equal(0f, agent.remainingDistance); // the last value until the path resolves
        World.Step(Dt);
        Assert.False(agent.pathPending);
        Assert.True(agent.hasPath);
        float last = agent.remainingDistance;
        // The straight way from x = 1 to x = 9 is 8 m, and the sofa starts a metre beside it, so
        // no detour is added. The range leaves room for movement already made in the first step.
        Assert.InRange(last, 7.5f, 8.0f);
        int frames = 0;
        while (agent.remainingDistance > agent.stoppingDistance && frames++ < 600)
        {
            World.Step(Dt);
            Assert.True(agent.remainingDistance <= last + 1e-4f);
            last = agent.remainingDistance;
        }
        Assert.True(agent.remainingDistance <= agent.stoppingDistance);
        // Half a second to brake after the stopping distance is reached.
        for (int i = 0; i < 30; i++) World.Step(Dt);
        Assert.True(agent.velocity.Length() < 0.01f);
        // Stopping 0.5 m short of x = 9 gives 8.5, with 0.1 m allowed on both sides.
        Assert.InRange(agent.transform.position.X, 8.4f, 8.6f);
    }

    [Fact]
    public void WrittenVelocitySlidesAlongAWall()
    {
        NavTestLevel.Room(6).Build();
        var agent = NavTestLevel.Agent(new Vector3(3, 0, 1));
        // Each component is 3.5 / √2, about 2.47 m/s. The wall takes away the z part, while the x
        // part carries the agent about 2.47 m in the one second below, which is where the range of
        // 2.2 to 2.6 comes from.
        var v = new Vector3(1f, 0, -1f) * 3.5f / MathF.Sqrt(2f); // diagonally into the z = 0 wall
        agent.velocity = v;
        for (int i = 0; i < 60; i++) World.Step(Dt); // written once: it keeps steering
        var p = agent.transform.position;
        Assert.InRange(p.Z, 0.25f, 0.45f); // pressed against the wall, radius kept
        Assert.InRange(p.X, 3f + 2.2f, 3f + 2.6f); // and slid along it
        Assert.True(MathF.Abs(agent.velocity.Z) < 0.01f);
        agent.velocity = Vector3.Zero;
        World.Step(Dt);
        var stopped = agent.transform.position;
        World.Step(Dt);
        Assert.Equal(stopped, agent.transform.position);
    }

    [Fact]
    public void DisabledAgentNeitherMovesNorSteers()
    {
        House();
        var agent = NavTestLevel.Agent(new Vector3(1, 0, 1));
        agent.SetDestination(new Vector3(9, 0, 1));
        World.Step(Dt);
        agent.enabled = false;
        var p = agent.transform.position;
        // A disabled agent refuses a new destination and also drops the path it had, so hasPath is
        // false and the distance is back to 0.
        Assert.False(agent.SetDestination(new Vector3(1, 0, 4)));
        for (int i = 0; i < 30; i++) World.Step(Dt);
        Assert.Equal(p, agent.transform.position);
        Assert.False(agent.hasPath);
        Assert.Equal(0f, agent.remainingDistance);
    }

    [Fact]
    public void StoppedAgentHoldsItsPathAndResumes()
    {
        House();
        var agent = NavTestLevel.Agent(new Vector3(1, 0, 1));
        agent.SetDestination(new Vector3(9, 0, 1));
        for (int i = 0; i < 10; i++) World.Step(Dt);
        agent.isStopped = true;
        // A second to come to rest; the position is recorded only then, so braking is not mistaken
        // for drifting.
        for (int i = 0; i < 60; i++) World.Step(Dt);
        var p = agent.transform.position;
        World.Step(Dt);
        Assert.Equal(p, agent.transform.position);
        Assert.True(agent.hasPath);
        // No new destination is given: the agent has to go on along the path it kept.
        agent.isStopped = false;
        for (int i = 0; i < 10; i++) World.Step(Dt);
        Assert.True(agent.transform.position.X > p.X + 0.1f);
    }

    [Fact]
    public void AgentsKeepSoftlyApartButAnEaterStillReachesItsTarget()
    {
        NavTestLevel.Room(8).Build();
        var snack = NavTestLevel.Agent(new Vector3(4, 0, 4), NavMeshBuildSettings.Snack, 0.2f, 0.55f);
        var child = NavTestLevel.Agent(new Vector3(1, 0, 4));
        for (int i = 0; i < 120; i++)
        {
            // The target is set again on each step for two seconds, as a chaser would do. Starting
            // 3 m away, the child must get within 0.6 m: separation may slow the approach but not
            // prevent it, nor may the two end up on the same spot.
            child.SetDestination(snack.transform.position);
            World.Step(Dt);
        }
        float d = VectorMath.FlatDistance(child.transform.position, snack.transform.position);
        Assert.InRange(d, 0.1f, 0.6f);

        // Two agents sent to one point end up apart.
        var a = NavTestLevel.Agent(new Vector3(1, 0, 1));
        var b = NavTestLevel.Agent(new Vector3(1, 0, 2));
        // Both start 0.5 m to either side of the line z = 1.5 and share one goal on it, so without
        // separation they would meet there.
        a.SetDestination(new Vector3(6, 0, 1.5f));
        b.SetDestination(new Vector3(6, 0, 1.5f));
        for (int i = 0; i < 240; i++) World.Step(Dt);
        Assert.True(VectorMath.FlatDistance(a.transform.position, b.transform.position) > 0.3f,
            $"{a.transform.position} {b.transform.position} {a.hasPath} {b.hasPath} {a.remainingDistance} {b.remainingDistance}");
    }

    [Fact]
    public void AgentFollowsItsTransformWhenOtherCodeMovesItAndWarpSnaps()
    {
        House();
        var agent = NavTestLevel.Agent(new Vector3(1, 0, 1));
        // Written straight to the transform, not through Warp. The next step must accept the new
        // place and not pull the agent back to where it was.
        agent.transform.position = new Vector3(2, 0, 8);
        World.Step(Dt);
        Assert.Equal(new Vector3(2, 0, 8), agent.transform.position);
        Assert.True(agent.Warp(new Vector3(8, 0, 9.95f))); // into the wall: snapped out
        Assert.InRange(agent.transform.position.Z, 9.5f, 9.75f);
        // Far outside the 10 m room there is no mesh near enough to snap to, so Warp reports
        // failure. A NaN target is likewise refused with false, not an exception.
        Assert.False(agent.Warp(new Vector3(30, 0, 30)));
        Assert.False(agent.SetDestination(new Vector3(float.NaN, 0, 0)));
    }

    [Fact]
    public void RotationTurnsTowardTheHeadingAtAngularSpeedUnlessZero()
    {
        NavTestLevel.Room(8).Build();
        var agent = NavTestLevel.Agent(new Vector3(1, 0, 4));
        agent.angularSpeed = 90f;
        agent.SetDestination(new Vector3(7, 0, 4)); // heading +x, 90° from the start facing (+z)
        World.Step(Dt); World.Step(Dt);
        float turned = Rotation.Angle(Quaternion.Identity, agent.transform.rotation);
        // Two steps at 90° per second allow at most 90 / 60 * 2 = 3°. The lower bound shows that
        // the turn has begun and that the agent does not snap round.
        Assert.InRange(turned, 0.5f, 90f * Dt * 2 + 0.01f);
        // 1.5 s would be enough for 135°, so the quarter turn has time to finish; a dot product
        // above 0.99 means within about 8° of +x.
        for (int i = 0; i < 90; i++) World.Step(Dt);
        Assert.True(Vector3.Dot(agent.transform.forward, Vector3.UnitX) > 0.99f);

        var fixedFacing = NavTestLevel.Agent(new Vector3(1, 0, 2));
        fixedFacing.angularSpeed = 0f;
        fixedFacing.SetDestination(new Vector3(7, 0, 2));
        for (int i = 0; i < 30; i++) World.Step(Dt);
        Assert.Equal(Quaternion.Identity, fixedFacing.transform.rotation);
    }

    [Fact]
    public void AgentRePlansWhenTheMeshIsRebuilt()
    {
        var level = NavTestLevel.Room(8);
        level.Block(new Vector3(0, 0, 3.9f), new Vector3(3.5f, 2.4f, 4.1f));
        level.Block(new Vector3(4.5f, 0, 3.9f), new Vector3(8f, 2.4f, 4.1f));
        // The table is 1.2 m wide and the doorway 1 m, from x = 3.5 to 4.5, so the door is shut to
        // this agent and its first path can only be partial.
        int table = level.Table(4f, 4f, 1.2f, 0.8f);
        level.Build();
        var agent = NavTestLevel.Agent(new Vector3(4, 0, 1));
        agent.SetDestination(new Vector3(4, 0, 7));
        NavTestLevel.StepUntilPlanned(agent);
        Assert.Equal(NavMeshPathStatus.PathPartial, agent.pathStatus);
        level.sources.RemoveRange(table, 5);
        NavMesh.UpdateNavMesh(level.sources);
        // SetDestination is not called again: the rebuild alone must make the agent search anew
        // for the goal it already has.
        NavTestLevel.StepUntilPlanned(agent);
        Assert.Equal(NavMeshPathStatus.PathComplete, agent.pathStatus);
        for (int i = 0; i < 180; i++) World.Step(Dt);
        Assert.True(VectorMath.FlatDistance(agent.transform.position, new Vector3(4, 0, 7)) < 0.05f);
    }
}

/// <summary>A chaser asking for its goal every frame: the path follows the goal, searching again only when it must.</summary>
[Collection("World")]
public class NavMeshChaseTests
{
    const float Dt = 1f / 60f;

    public NavMeshChaseTests() { World.Reset(); Log.WriteToConsole = false; }

    // Goal start and its walk per second; the goal stays in the far room, so every path goes through the door.
    [Theory]
    [InlineData(2f, 8f, 0.6f, 0f, 6)]    // strolling along the far wall: a few searches for 4 s of chase
    [InlineData(8f, 8f, -1.5f, 0f, 12)]  // running across the room: a search each metre at most
    [InlineData(5f, 8f, 0f, 0f, 1)]      // standing still: one search
    public void ChaseThroughTheDoorSearchesOnlyWhenTheGoalMovedFar(float gx, float gz, float vx, float vz, int maxSearches)
    {
        var level = NavTestLevel.Room(10);
        level.Block(new Vector3(0, 0, 4.9f), new Vector3(4.2f, 2.4f, 5.1f));
        level.Block(new Vector3(5.8f, 0, 4.9f), new Vector3(10f, 2.4f, 5.1f));
        level.Build();
        var agent = NavTestLevel.Agent(new Vector3(2f, 0, 1f));
        agent.speed = 2f;
        agent.stoppingDistance = 0.3f;
        var goal = new Vector3(gx, 0, gz);
        // The counter is static and keeps growing, so only the difference from here on belongs to
        // this chase.
        int before = NavGridSearch.searches;
        float minClearance = float.PositiveInfinity;
        for (int f = 0; f < 240; f++)
        {
            // Over 240 steps, or 4 s, the goal covers 2.4 m, 6 m or nothing in the three cases;
            // even the runner, going from x = 8 to 2, stays inside the room.
            goal += new Vector3(vx, 0, vz) * Dt;
            // Asked on all 240 frames, while the limits allow 12 searches at most, so nearly all
            // of these calls must reuse the path at hand.
            agent.SetDestination(goal);
            World.Step(Dt);
            minClearance = MathF.Min(minClearance, level.ClearanceTo(agent.transform.position, agent.height));
        }
        int searched = NavGridSearch.searches - before;
        Assert.InRange(searched, 1, maxSearches);
        Assert.True(minClearance >= agent.radius - 0.1f, $"came within {minClearance} m of a wall");
        // The dividing wall ends at z = 5.1, so a larger z means that the agent got through the
        // door.
        Assert.True(agent.transform.position.Z > 5.1f, $"still in the first room at {agent.transform.position}");
        // The path ends on the goal, not where the goal was when it was last searched.
        Assert.Equal(goal.X, agent.currentPath.GetCorner(agent.currentPath.cornerCount - 1).X, 2);
    }

    [Fact]
    public void GoalThatJumpsBehindTheWallGetsAFreshPath()
    {
        var level = NavTestLevel.Room(10);
        level.Block(new Vector3(0, 0, 4.9f), new Vector3(4.2f, 2.4f, 5.1f));
        level.Block(new Vector3(5.8f, 0, 4.9f), new Vector3(10f, 2.4f, 5.1f));
        level.Build();
        var agent = NavTestLevel.Agent(new Vector3(5f, 0, 7f));
        agent.SetDestination(new Vector3(5f, 0, 8f));
        // Resolves the first path, which stays within the far room, before the searches are
        // counted.
        World.Step(Dt);
        // A few centimetres past the threshold and out of sight of the path: searched again, through the door.
        var behind = new Vector3(8f, 0, 2f);
        int before = NavGridSearch.searches;
        agent.SetDestination(behind);
        NavTestLevel.StepUntilPlanned(agent);
        // Exactly one more: the jump must cause a search, and waiting for its result must not
        // cause others.
        Assert.Equal(before + 1, NavGridSearch.searches);
        Assert.True(agent.currentPath.cornerCount >= 3, "a path through the door turns at least once");
        // Checking the distance alone is enough here, since StepUntilPlanned has already waited
        // for the new path; 600 steps cap the walk at 10 s.
        for (int f = 0; f < 600 && agent.remainingDistance > 0.05f; f++) World.Step(Dt);
        Assert.True(VectorMath.FlatDistance(agent.transform.position, behind) < 0.1f, $"ended at {agent.transform.position}");
    }
}
