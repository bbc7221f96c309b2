namespace Snackhouse.Engine;

/// <summary>Waits for seconds of game time (scaled by Time.timeScale). One instance can be yielded again and again.</summary>
public sealed class WaitForSeconds
{
    public readonly float seconds;
    public WaitForSeconds(float seconds) { this.seconds = seconds; }
}
