namespace Snackhouse.Game;

/// <summary>A countdown advanced by its owner, as a rule once per frame.</summary>
public class MyTimer
{
    public bool IsFinish;
    /// <summary>Seconds run so far; never beyond <see cref="DurationTime"/> once finished.</summary>
    public float timer;
    /// <summary>Seconds to run. Changing it does not touch <see cref="IsFinish"/>.</summary>
    public float DurationTime;

    public MyTimer(float value = 0.5f) { DurationTime = value; }

    public float GetRatioComplete => timer / DurationTime;
    public float GetRatioRemaining => 1f - timer / DurationTime;

    public void OnUpdate(float deltalTime)
    {
        if (IsFinish) return;
        timer += deltalTime;
        if (timer >= DurationTime)
        {
            // Clamp so the time left is exactly 0 at the end.
            timer = DurationTime;
            IsFinish = true;
        }
    }

    public void ReStart()
    {
        timer = 0f;
        IsFinish = false;
    }

    public void SetFinish() => IsFinish = true;
}
