using Xunit;

namespace Snackhouse.TestSupport;

/// <summary>A test that needs a display: reported as skipped, with the reason, without one (test.sh starts Xvfb).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    // Asked once per test process: every window test sees the same answer.
    static readonly Lazy<string?> missing = new(static () =>
        Snackhouse.Engine.RaylibBackend.RaylibBackend.HasDisplay(out var reason) ? null : reason);

    public WindowFactAttribute()
    {
        if (missing.Value is { } reason) Skip = $"{reason}; window tests need a display (run them through test.sh, which starts Xvfb)";
    }
}
