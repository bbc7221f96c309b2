using Snackhouse.Engine;

namespace Snackhouse.Game.Tests;

public class SmokeTests
{
    /// <summary>
    /// Scene and prefab files name components by type name: every component type of the game must be
    /// found again by the name a file would use for it (a second type of the same short name would
    /// make scenes load the wrong one), and must be constructible the way the loader makes it.
    /// </summary>
    [Fact]
    public void EveryGameComponentTypeIsFoundByTheNameScenesUse()
    {
        ComponentRegistry.Register(GameAssembly.Assembly);
        var types = GameAssembly.Assembly.GetTypes()
            .Where(t => typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && !t.ContainsGenericParameters).ToList();
        Assert.True(types.Count > 50, $"only {types.Count} component types found in the game assembly");
        Assert.All(types, t =>
        {
            Assert.Same(t, ComponentRegistry.Find(ComponentRegistry.NameOf(t)));
            Assert.NotNull(t.GetConstructor(Type.EmptyTypes));
        });
    }
}
