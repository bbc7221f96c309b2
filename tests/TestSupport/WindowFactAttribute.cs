using Xunit;

namespace Snackhouse.TestSupport;

/// <summary>A test that needs a display: reported as skipped, with the reason, without one (test.sh starts Xvfb).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!Snackhouse.Engine.RaylibBackend.RaylibBackend.HasDisplay(out var reason))
            Skip = $"{reason}; window tests need a display (run them through test.sh, which starts Xvfb)";
    }
}
