namespace Snackhouse.App.Tests.Faults;

/// <summary>A table of window cases: skipped, with the reason, without a display (test.sh starts Xvfb).</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!Snackhouse.Engine.RaylibBackend.RaylibBackend.HasDisplay(out var reason))
            Skip = $"{reason}; window tests need a display (run them through test.sh, which starts Xvfb)";
    }
}
