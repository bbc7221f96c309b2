/*
 * Wraps one MyTimer that only counts up; each finished leg restarts it and flips the direction,
 * and the way back is read mirrored.
 */
namespace Snackhouse.Game;

/// <summary>A time that runs from 0 to the duration and back again, forever.</summary>
public class PingPongTimer
{
    public MyTimer myTimer;
    public bool isMoveToEnd;

    public PingPongTimer(float DurationTime = 0.5f)
    {
        myTimer = new MyTimer(DurationTime);
        isMoveToEnd = true;
    }

    public float timer
    {
        // With a duration of 0.5 and 0.2 run on the leg, this reads 0.2 going out and 0.3 coming
        // back.
        get => isMoveToEnd ? myTimer.timer : DurationTime - myTimer.timer;
        set => myTimer.timer = value;
    }

    public float DurationTime
    {
        get => myTimer.DurationTime;
        set => myTimer.DurationTime = value;
    }

    public void OnUpdate(float deltalTime)
    {
        myTimer.OnUpdate(deltalTime);
        if (myTimer.IsFinish)
        {
            myTimer.ReStart();
            isMoveToEnd = !isMoveToEnd;
        }
    }
}
