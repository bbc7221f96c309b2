namespace Snackhouse.Game;

/// <summary>Base of the press timers: one countdown, one edge detector and a finished flag.</summary>
public class ITimerBase
{
    public MyTimer mytimer;
    public SignedTimer signedTimer;
    public bool IsFinish;

    public ITimerBase(float DurationTime)
    {
        mytimer = new MyTimer(DurationTime);
        signedTimer = new SignedTimer();
    }

    public bool IsPressDown => signedTimer.IsPressDown;
    public bool IsPressUp => signedTimer.IsPressUp;

    public virtual void OnUpdate(float deltaTime, bool state = false) { }

    public virtual void ReStart()
    {
        IsFinish = false;
        mytimer.ReStart();
    }

    public virtual void SetFinish() { }
}
