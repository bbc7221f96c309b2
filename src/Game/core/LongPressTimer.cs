namespace Snackhouse.Game;

/// <summary>Finishes once the condition has held for the whole duration without a break.</summary>
public class LongPressTimer : ITimerBase
{
    public LongPressTimer(float DurationTime = 0.5f) : base(DurationTime) { IsFinish = false; }

    public override void OnUpdate(float deltaTime, bool state = false)
    {
        if (state) mytimer.OnUpdate(deltaTime);
        else ReStart();
        IsFinish = mytimer.IsFinish;
        signedTimer.OnUpdate(IsFinish);
    }

    public override void SetFinish()
    {
        IsFinish = true;
        mytimer.SetFinish();
    }
}
