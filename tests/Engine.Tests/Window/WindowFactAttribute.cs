using Snackhouse.Engine.RaylibBackend;

namespace Snackhouse.Engine.Tests.Window;

/// <summary>A test that needs a display: reported as skipped without one (run the tests under xvfb-run).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!RaylibBackend.RaylibBackend.HasDisplay(out var reason)) Skip = $"{reason}; run under xvfb-run to include window tests";
    }
}
