namespace Snackhouse.Engine;

/// <summary>Waits for unscaled seconds (runs on while the time scale is 0). One instance can be yielded again and again.</summary>
public sealed class WaitForSecondsRealtime
{
    public float waitTime;
    public WaitForSecondsRealtime(float seconds) { waitTime = seconds; }
}
