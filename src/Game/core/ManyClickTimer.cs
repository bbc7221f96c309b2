/*
 * Counts updates whose state is true, restarting the inherited countdown at each, while quiet
 * updates run that countdown down until it clears both the count and the finished flag.
 */
namespace Snackhouse.Game;

/// <summary>Finishes after <see cref="Count"/> clicks, each within <see cref="DurationTime"/> of the previous one.</summary>
public class ManyClickTimer : ITimerBase
{
    public int Count;
    public int counter;

    public ManyClickTimer(int Count = 2, float DurationTime = 0.5f) : base(DurationTime)
    {
        this.Count = Count;
        counter = 0;
    }

    public float DurationTime
    {
        get => mytimer.DurationTime;
        set => mytimer.DurationTime = value;
    }

    public override void OnUpdate(float deltaTime, bool state = false)
    {
        if (state)
        {
            // A state held true over two updates counts as two clicks, so pass true once per
            // click.
            counter = Math.Min(counter + 1, Count);
            mytimer.ReStart();
            if (counter >= Count) IsFinish = true;
        }
        else if (counter >= 1)
        {
            // Too long since the last click: the series starts over.
            mytimer.OnUpdate(deltaTime);
            if (mytimer.IsFinish) ReStart();
        }
        else
        {
            return;
        }
        signedTimer.OnUpdate(IsFinish);
    }

    public override void ReStart()
    {
        counter = 0;
        base.ReStart();
    }

    public override void SetFinish()
    {
        IsFinish = true;
        // With counter left at 0, quiet updates would return early and IsFinish would not expire
        // after DurationTime.
        counter = Count;
        mytimer.ReStart();
    }
}
