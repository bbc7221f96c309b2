namespace Snackhouse.Game;

/// <summary>Base of the computer-controlled characters: a behaviour tree ticked once per frame.</summary>
public class BaseAI : Behaviour
{
    [NonSerialized] public BaseControl? control;
    [NonSerialized] protected BehaviourTree? _tree;

    protected static GameManager? Manager => GameManager.Current;

    protected override void Awake() => control = GetComponent<BaseControl>();

    /// <summary>Ticks the tree once, unless the player has taken this character over.</summary>
    protected override void Update()
    {
        if (control is null || control.IsLocalPlayer.Value) return;
        _tree?.Tick();
    }

    /// <summary>Game over stops the character and fails the tree.</summary>
    public TaskStatus IsGameOver()
    {
        var gm = Manager;
        if (gm is not null && gm.IsGameOver)
        {
            control?.SetStop();
            return TaskStatus.Failure;
        }
        return TaskStatus.Success;
    }

    /// <summary>Wanders a short step when the character has arrived or stands still.</summary>
    public TaskStatus HangOut()
    {
        if (control is not null && control.IsStop)
        {
            var d = new Vector3(Random.Range(-1f, 1f), 0f, Random.Range(-1f, 1f)).Normalized() * Random.Range(0.3f, 0.7f);
            control.Move(control.transform.position + d);
        }
        return TaskStatus.Success;
    }
}
