/*
 * Destroys one tree whose OnDisable steps destroy a second and through it a third, so that the
 * walks nest. Tree builds a root with numbered children, each carrying a Chain that journals its
 * steps and can set off the next destruction. The journal is static, so the constructor clears it.
 */
using Snackhouse.Engine;

namespace Snackhouse.Engine.Tests.Core;

/// <summary>Destruction whose steps destroy other trees: every object is switched off and destroyed once, children before parents.</summary>
[Collection("World")]
public class NestedDestroyTests
{
    sealed class Chain : Behaviour
    {
        public static readonly List<string> Journal = new();
        public GameObject? alsoDestroy;
        protected internal override void OnDisable()
        {
            Journal.Add(gameObject.name + ".OnDisable");
            // The field is emptied before the call, so a repeated OnDisable could not start the
            // same destruction twice.
            if (alsoDestroy is { } other) { alsoDestroy = null; EngineObject.DestroyImmediate(other); }
        }
        protected internal override void OnDestroy() => Journal.Add(gameObject.name + ".OnDestroy");
    }

    public NestedDestroyTests()
    {
        World.Reset();
        Chain.Journal.Clear();
    }

    static GameObject Tree(string name, int children)
    {
        var root = new GameObject(name);
        root.AddComponent<Chain>();
        for (int i = 0; i < children; i++)
        {
            var c = new GameObject($"{name}{i}");
            c.transform.SetParent(root.transform, false);
            c.AddComponent<Chain>();
        }
        return root;
    }

    [Fact]
    public void StepsThatDestroyOtherTreesMidWalkLeaveEveryObjectDestroyedOnce()
    {
        // Wide trees, so the walks' copies outgrow their first room while an outer walk is under way.
        var a = Tree("a", 300);
        var b = Tree("b", 300);
        var c = Tree("c", 5);
        // Child 150 sits mid-list, so the outer walk still has 149 children to visit when b's
        // destruction returns; in b the last child triggers c.
        a.transform.GetChild(150).GetComponent<Chain>()!.alsoDestroy = b;
        b.transform.GetChild(299).GetComponent<Chain>()!.alsoDestroy = c;

        EngineObject.DestroyImmediate(a);

        foreach (var root in new[] { a, b, c })
        {
            Assert.True(root.IsDestroyed);
            foreach (var t in root.transform.Children) Assert.True(t.gameObject.IsDestroyed);
            var names = new[] { root.name }.Concat(root.transform.Children.Select(t => t.gameObject.name));
            foreach (var n in names)
            {
                Assert.Equal(1, Chain.Journal.Count(j => j == n + ".OnDisable"));
                Assert.Equal(1, Chain.Journal.Count(j => j == n + ".OnDestroy"));
            }
            // Children go before their parent.
            Assert.True(Chain.Journal.IndexOf(root.name + "0.OnDestroy") < Chain.Journal.IndexOf(root.name + ".OnDestroy"));
        }
        // Two steps for each of 301, 301 and 6 objects make 1216 entries, so an entry under an
        // unexpected name would show up as well.
        Assert.Equal(2 * (301 + 301 + 6), Chain.Journal.Count);
    }
}
