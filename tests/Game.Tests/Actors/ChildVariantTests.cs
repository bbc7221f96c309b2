/*
 * Runs AnimalControl and Child2Control through real frames of a ChildScene and checks reach,
 * holding time, pepper, dirt, multi-part food and numbering. The eating tests put an eater at the
 * origin with food beside it, step two frames so that a bite can begin, then run to moments on
 * either side of the expected change. The "EatSnake" message is the shared evidence: the
 * constructor's listener adds each eater and eaten pair to a list that the tests count. The scene
 * is a field initialiser, so its process reset comes before that listener is added.
 */
using System.Numerics;
using Snackhouse.Engine;

namespace Snackhouse.Game.Tests.Actors;

/// <summary>The plain child and the animal eater, where they differ from the child.</summary>
[Collection("World")]
public sealed class ChildVariantTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the scene and the list of
    /// eaten snacks start fresh every time.
    /// </summary>
    readonly ChildScene scene = new();
    readonly List<(BaseControl eater, BaseControl eaten)> eats = new();

    public ChildVariantTests() =>
        Messenger.AddListener<BaseControl, BaseControl>("EatSnake", (a, b) => eats.Add((a, b)));

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// The first two cases bracket the reach between 0.79 and 0.81 m. In the third the flat
    /// distance of 0.5 m would be close enough, so it fails to eat only because height counts too.
    /// </summary>
    [Theory]
    [InlineData(0.79f, 0f, true)]
    [InlineData(0.81f, 0f, false)]
    [InlineData(0.5f, 0.7f, false)] // full 3D distance: 0.86 m
    public void AnimalReachIsItsEatDistanceInThreeDimensions(float distance, float height, bool eaten)
    {
        var animal = scene.Character<AnimalControl>(Vector3.Zero);
        scene.Snack(new Vector3(distance, height, 0f));
        ChildScene.Step(2);
        Assert.Equal(eaten ? 1 : 0, eats.Count);
    }

    [Fact]
    public void AnimalHoldsTheFirstChildForEightTenthsAndLeavesBeEatAlone()
    {
        var animal = scene.Character<AnimalControl>(Vector3.Zero);
        // With a single child, the part that moves to the hand is the whole visible snack.
        var snack = scene.Snack(new Vector3(0.5f, 0f, 0f), children: 1);
        var food = snack.transform.GetChild(0);
        ChildScene.Step(2);
        Assert.Equal(0.8f, animal.eatTime);
        Assert.Single(eats);
        Assert.False(snack.gameObject.activeSelf);
        Assert.False(snack.BeEat);
        Assert.Same(animal.rightHandRoot, food.parent);
        Assert.Equal(33.33f, animal.FatValue, 3);
        // Two frames plus 42 is about 0.73 s, still inside the 0.8 s hold; nine more make about
        // 0.88 s, by which time the food is back under its snack.
        ChildScene.Run(0.7f);
        Assert.Same(animal.rightHandRoot, food.parent);
        ChildScene.Run(0.15f);
        Assert.Same(snack.transform, food.parent);
    }

    [Fact]
    public void AnimalPepperBiteBurnsForOneSecondAndIgnoresDirt()
    {
        // The scene's provider returns null for unregistered paths, so the burning effect expected
        // under the mouth needs this template.
        scene.AddResource("FireEffect");
        scene.gm.eatDirtyDead = true;
        var animal = scene.Character<AnimalControl>(Vector3.Zero);
        var snack = scene.Snack(new Vector3(0.5f, 0f, 0f));
        snack.PlayerHealth = 2;
        snack.IsDirty = true;
        ChildScene.Step(2);
        Assert.True(animal.anim!.IsTriggerSet("EatPepper"));
        Assert.False(animal.anim.IsTriggerSet("Dead"));
        Assert.True(snack.gameObject.activeSelf);
        // The effect is present 20 frames in, about 0.33 s, and gone at 80 frames.
        ChildScene.Run(0.3f);
        Assert.Equal(1, animal.MouthPosition!.childCount);
        ChildScene.Run(1f); // 1.32 s after the bite
        Assert.Equal(0, animal.MouthPosition.childCount);
        Assert.Single(eats); // held 1.25 s, then the snack went
        Assert.Empty(scene.gm.ends);
    }

    [Fact]
    public void AnimalTakesThreeBitesOfThreePartFood()
    {
        var animal = scene.Character<AnimalControl>(Vector3.Zero);
        var snack = scene.Snack(new Vector3(0.5f, 0f, 0f), children: 3);
        var effect = snack.gameObject.AddComponent<BeEatEffect>();
        // Filled before the first frame, so the first bite already finds three parts. Each bite
        // hides one, and the eaten message comes only with the last.
        for (int i = 0; i < 3; i++) effect.bodyParts.Add(snack.transform.GetChild(i).gameObject);
        ChildScene.Step(2);
        Assert.Empty(eats);
        Assert.False(effect.bodyParts[0].activeSelf);
        ChildScene.Run(1f);
        Assert.Empty(eats);
        Assert.False(effect.bodyParts[1].activeSelf);
        ChildScene.Run(1f);
        Assert.Single(eats);
        Assert.False(snack.gameObject.activeSelf);
    }

    [Fact]
    public void PlainChildEatsLikeTheChildButNeverShowsFatAndNeverDiesOfDirt()
    {
        scene.gm.eatDirtyDead = true;
        var child = scene.Character<Child2Control>(Vector3.Zero);
        var dirty = scene.Snack(new Vector3(0.3f, 0f, 0f), name: "Dirty");
        dirty.PlayerHealth = 2;
        dirty.IsDirty = true;
        ChildScene.Step(2);
        Assert.True(child.anim!.IsTriggerSet("Vomit"));
        Assert.True(dirty.gameObject.activeSelf);
        // 146 frames in all, about 2.43 s, which is past the 2.25 s hold.
        ChildScene.Run(2.4f);
        Assert.Single(eats); // held 2.25 s, then the cleaned snack went
        Assert.True(dirty.BeEat);
        Assert.Empty(scene.gm.ends);
        ChildScene.Run(1f);
        Assert.Equal(33.33f, child.FatValue, 3);
        // FatValue has risen to 33.33, yet the body's blend shape stays at 0: the value is tracked
        // but not shown.
        Assert.Equal(0f, child.GetComponentInChildren<SkinnedMeshRenderer>()!.GetBlendShapeWeight(0));
    }

    /// <summary>
    /// Indices follow creation order across the three eater types. The snack made between the first
    /// two takes no number, and one frame is needed for the characters to start.
    /// </summary>
    [Fact]
    public void ChildIndexCountsTheChildrenAlreadyStarted()
    {
        var a = scene.Character<ChildControl>(Vector3.Zero);
        scene.Snack(new Vector3(5f, 0f, 5f));
        var b = scene.Character<Child2Control>(new Vector3(3f, 0f, 0f));
        var c = scene.Character<AnimalControl>(new Vector3(-3f, 0f, 0f));
        ChildScene.Step();
        Assert.Equal(new[] { 0, 1, 2 }, new[] { a.ChildIndex, b.ChildIndex, c.ChildIndex });
        Assert.Same(c, scene.gm.childPlayer); // the last child created
    }
}
