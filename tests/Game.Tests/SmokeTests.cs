namespace Snackhouse.Game.Tests;

public class SmokeTests
{
    [Fact]
    public void GameAssemblyLoads() => Assert.NotNull(Snackhouse.Game.GameAssembly.Assembly);
}
