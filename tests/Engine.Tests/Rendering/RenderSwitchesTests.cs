/*
 * Checks that RenderSwitches.Parse turns a comma-separated list into pass flags, ignoring case and
 * spaces, and warns once per name it does not know.
 */
using Snackhouse.Engine.RaylibBackend;
using Snackhouse.TestSupport;

namespace Snackhouse.Engine.Tests.Rendering;

[Collection("World")]
public class RenderSwitchesTests
{
    /// <summary>
    /// Numbers and the name "none" count as unknown, so "3,none" gives two warnings and no flags.
    /// </summary>
    [Theory]
    [InlineData(null, RenderPasses.None, 0)]
    [InlineData("", RenderPasses.None, 0)]
    [InlineData("static", RenderPasses.Static, 0)]
    [InlineData(" UI , Lod,silhouettes ", RenderPasses.Ui | RenderPasses.Lod | RenderPasses.Silhouettes, 0)]
    [InlineData("shadows,bogus", RenderPasses.Shadows, 1)]
    [InlineData("3,none", RenderPasses.None, 2)]
    public void PassNamesAreReadWithoutCaseAndUnknownOnesWarn(string? list, RenderPasses expected, int warnings)
    {
        using var log = new LogCapture();
        Assert.Equal(expected, RenderSwitches.Parse(list));
        Assert.Equal(warnings, log.Warnings.Count);
    }
}
