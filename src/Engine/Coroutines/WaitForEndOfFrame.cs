namespace Snackhouse.Engine;

/// <summary>Resumes the coroutine at the end of this frame, after drawing and before deferred destruction.</summary>
public sealed class WaitForEndOfFrame
{
}
