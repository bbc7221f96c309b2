/*
 * Builds a behaviour tree whose sequence waits, checks for game over, then tries Escape before
 * HangOut. Escape's result steers it: Failure ends the pass, so HangOut is not reached, while
 * Success lets it go on. Update also rescales the agent's speed from the value Start saved.
 */
namespace Snackhouse.Game;

/// <summary>Drives a snack the player does not steer: runs for a free hiding spot when the child is near, flees, wanders.</summary>
public class SnackAI : BaseAI
{
    [NonSerialized] public float baseSpeed;

    protected override void Start()
    {
        _tree = new BehaviourTreeBuilder()
            .Sequence("主逻辑")
                .Wait(0.33f)
                .Do("游戏结束判断", IsGameOver)
                .Do("逃跑", Escape)
                .Do("闲逛", HangOut)
            .End()
            .Build();
        baseSpeed = control?.agent?.speed ?? 0f;
    }

    protected override void Update()
    {
        var gm = Manager;
        if (gm is null || gm.GameSpeed < 0.5f) return;
        base.Update();
        // Scaled from the saved speed, not the current one, so repeated frames don't compound: 3
        // at factor 0.5 stays 1.5.
        if (gm.localPlayer is { IsSnack: false } && control?.agent is { } agent)
            agent.speed = baseSpeed * GameManager.abConfig.aiSpeed;
    }

    public TaskStatus Escape()
    {
        var gm = Manager;
        var child = gm?.childPlayer;
        if (gm is null || control is null || child is null) return TaskStatus.Failure;
        var pos = control.transform.position;
        float d = Vector3.Distance(pos, child.transform.position);
        // Already hidden with the child close: Failure keeps HangOut from moving the snack out of
        // its spot.
        if (d < 4f && control.IsHiding) return TaskStatus.Failure;
        if (d >= 4f) return TaskStatus.Success;

        var near = NavMeshSourceTag.FindNearCollPosition(pos);
        if (near is Vector3 spot)
        {
            foreach (var s in gm.SnackList)
            {
                if (!s.IsSnack || !s.IsHiding || Vector3.Distance(s.transform.position, spot) > 0.4f) continue;
                // The 0.1 margin excludes the occupied spot itself: at distance 3, only spots
                // beyond 3.1 qualify. With none, the first choice stands.
                var alt = NavMeshSourceTag.FindGreaterCollPosition(pos, Vector3.Distance(spot, pos) + 0.1f);
                if (alt is Vector3 other) spot = other;
                break;
            }
            control.Move(spot);
            return TaskStatus.Failure;
        }

        // Points towards the child, hence the subtraction below.
        var v = (child.transform.position - pos).Normalized();
        v = Vector3.Transform(v, Rotation.AngleAxis(Random.Range(-45, 45), VectorMath.Up));
        control.Move(pos - 2f * v);
        return TaskStatus.Success;
    }
}
