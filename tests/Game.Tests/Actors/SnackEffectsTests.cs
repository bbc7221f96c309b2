/*
 * Tests two things around eating: the BeEatEffect kit, which hides body parts and shows timed
 * effects on the eater, and the SmallSnake pick-up, which spins until a character in reach takes
 * it. Kit gives a snack its parts and inactive effect templates, and the tests count the children
 * of an eater transform to see what is showing. The pick-up tests use CrumbEater to record who
 * ate. They also depend on the manager's SnackList for the order of candidates and on its
 * childPlayer being set.
 */
using System.Numerics;
using Snackhouse.Engine;

namespace Snackhouse.Game.Tests.Actors;

/// <summary>The being-eaten kit and the small spinning pick-up.</summary>
[Collection("World")]
public class SnackEffectsTests
{
    readonly RecordingGameManager gm;

    public SnackEffectsTests()
    {
        gm = SnackParentScene.Reset();
        SnackParentScene.Floor();
    }

    static GameObject Template(string name)
    {
        var t = new GameObject(name);
        t.SetActive(false); // templates sit inactive; copies are switched on below
        return t;
    }

    /// <summary>
    /// The first emoji set has two templates and the second only one, so tests can tell by name
    /// which set was used. The closing step gives the kit one frame before any call.
    /// </summary>
    static BeEatEffect Kit(int parts = 0)
    {
        var snack = SnackParentScene.Snack("Snack", Vector3.Zero);
        var kit = snack.GetComponent<BeEatEffect>()!;
        for (int i = 0; i < parts; i++)
        {
            var p = new GameObject("Part" + i);
            p.transform.SetParent(snack.transform, false);
            kit.bodyParts.Add(p);
        }
        kit.emojis.Add(Template("Smile"));
        kit.emojis.Add(Template("Tears"));
        kit.emojis2.Add(Template("Sick"));
        kit.deadEffect = Template("Dead");
        SnackParentScene.Step();
        return kit;
    }

    /// <summary>
    /// The index counts the parts already hidden. With two parts, IsLastPart turns true at 1, the
    /// second call moves it to 2, and the third leaves it there.
    /// </summary>
    [Fact]
    public void HidePartHidesInOrderAndDoesNothingAfterTheLast()
    {
        var kit = Kit(parts: 2);
        Assert.Equal(0, kit.index);
        Assert.False(kit.IsLastPart());
        kit.HidePart();
        Assert.False(kit.bodyParts[0].activeSelf);
        Assert.True(kit.bodyParts[1].activeSelf);
        Assert.True(kit.IsLastPart());
        kit.HidePart();
        kit.HidePart();
        Assert.Equal(2, kit.index);
        Assert.False(kit.bodyParts[1].activeSelf);
    }

    [Fact]
    public void AnEffectIsPlacedUnderItsParentAndRemovedAfterItsTime()
    {
        var kit = Kit();
        var eater = new GameObject("Eater").transform;
        kit.ShowDeadEffect(eater, new Vector3(0, 1, 0), 0.5f);
        kit.ShowEffect(kit.deadEffect, eater, Vector3.Zero, -1f);
        // A missing effect adds nothing, which is why two children are expected after three calls.
        kit.ShowEffect(null, eater, Vector3.Zero, 1f);
        Assert.Equal(2, eater.childCount);
        Assert.Equal(new Vector3(0, 1, 0), eater.GetChild(0).localPosition);

        kit.gameObject.SetActive(false); // an eaten snack still clears its effects
        // 36 frames, a little past the 30 that the half-second effect lasts.
        SnackParentScene.Seconds(0.6f);
        Assert.Equal(1, eater.childCount); // a negative time keeps it
        SnackParentScene.Seconds(5f);
        Assert.Equal(1, eater.childCount);
    }

    /// <summary>
    /// An expired effect is detached and switched off but not destroyed. The next request moves the
    /// same object to the new eater, switches it on and keeps the template's plain name.
    /// </summary>
    [Fact]
    public void AnEffectPutAwayComesBackAsTheSameCopyAtItsNewPlace()
    {
        var kit = Kit();
        var a = new GameObject("Eater A").transform;
        var b = new GameObject("Eater B").transform;
        kit.ShowDeadEffect(a, new Vector3(0, 1, 0), 0.5f);
        var first = a.GetChild(0).gameObject;
        Assert.True(first.activeSelf);

        SnackParentScene.Seconds(0.6f);
        Assert.Equal(0, a.childCount);
        Assert.False(first.activeSelf);

        kit.ShowDeadEffect(b, new Vector3(1, 0, 0), 0.5f);
        Assert.Same(first, b.GetChild(0).gameObject);
        Assert.True(first.activeSelf);
        Assert.Equal(new Vector3(1, 0, 0), first.transform.localPosition);
        Assert.Equal("Dead", first.name);
    }

    /// <summary>
    /// Pairs of anchors offered and emojis expected: one for each anchor, up to two.
    /// </summary>
    public static TheoryData<int, int> AnchorCounts => new() { { 0, 0 }, { 1, 1 }, { 2, 2 }, { 5, 2 } };

    [Theory]
    [MemberData(nameof(AnchorCounts))]
    public void EmojisTakeTwoDifferentAnchors(int anchors, int shown)
    {
        var kit = Kit();
        var points = new List<Vector3>();
        for (int i = 0; i < anchors; i++) points.Add(new Vector3(i, 2, 0));
        // Which anchors are taken may differ from call to call, so 20 rounds with a fresh eater
        // give a clash the chance to show.
        for (int round = 0; round < 20; round++)
        {
            var eater = new GameObject("Eater").transform;
            kit.ShowEmoji(eater, points);
            Assert.Equal(shown, eater.childCount);
            if (shown == 2) Assert.NotEqual(eater.GetChild(0).localPosition, eater.GetChild(1).localPosition);
            for (int c = 0; c < eater.childCount; c++)
            {
                Assert.Contains(eater.GetChild(c).localPosition, points);
                Assert.Contains(eater.GetChild(c).name, new[] { "Smile", "Tears" });
            }
        }
        Assert.Equal(anchors, points.Count); // the caller's anchors are left alone
    }

    [Fact]
    public void TheSecondEmojiSetAndMissingAnchors()
    {
        var kit = Kit();
        var eater = new GameObject("Eater").transform;
        kit.ShowEmoji(eater, null);
        Assert.Equal(0, eater.childCount);
        kit.ShowEmoji2(eater, new[] { Vector3.Zero, Vector3.One });
        Assert.Equal(2, eater.childCount);
        // The second set holds a single template, so the same emoji has to appear at both anchors.
        Assert.All(Enumerable.Range(0, 2), i => Assert.Equal("Sick", eater.GetChild(i).name));
        SnackParentScene.Seconds(2.1f); // the default showing time
        Assert.Equal(0, eater.childCount);
    }

    /// <summary>
    /// Records the target and then runs the normal eating, so the behaviour under test is kept.
    /// </summary>
    sealed class CrumbEater : ChildControl
    {
        public readonly List<GameObject> eaten = new();
        public override void EatSmallSnake(GameObject target) { eaten.Add(target); base.EatSmallSnake(target); }
    }

    static CrumbEater Eater(string name, Vector3 at) => SnackParentScene.Child<CrumbEater>(name, at);

    [Fact]
    public void TheFirstNonSnackInListOrderWithinReachEatsThePickUp()
    {
        // The snack is nearest at 0.1 but must be passed over. First and Second are both 0.3 away,
        // so only their order in the list can decide between them.
        var nearSnack = SnackParentScene.Snack("NearSnack", new Vector3(0.1f, 0, 0));
        var far = Eater("Far", new Vector3(3, 0, 0));
        var first = Eater("First", new Vector3(0, 0, 0.3f));
        var second = Eater("Second", new Vector3(-0.3f, 0, 0));
        SnackParentScene.Step();
        gm.childPlayer = first;
        Assert.Equal(new BaseControl[] { nearSnack, far, first, second }, gm.SnackList);

        var crumb = new GameObject("Crumb");
        // Five units along Z is out of everyone's reach, which lets the spin speed be checked
        // before anything is eaten.
        crumb.transform.position = new Vector3(0, 0, 5);
        var pick = crumb.AddComponent<SmallSnake>();
        SnackParentScene.Step(3);
        Assert.InRange(pick.angle, 150f, 199f);
        // The speed is a whole number, hence the upper limit of 199 and not 200.
        Assert.Equal(MathF.Floor(pick.angle), pick.angle);
        Assert.True(pick.enabled);

        crumb.transform.position = Vector3.Zero;
        SnackParentScene.Step(2);
        Assert.False(pick.enabled);
        Assert.Equal(new[] { crumb }, first.eaten);
        Assert.Empty(second.eaten);
        Assert.Empty(far.eaten);
    }

    [Fact]
    public void APickUpSpinsAndIsNeverEatenBySnacksOrWithoutAChildPlayer()
    {
        var snack = SnackParentScene.Snack("Snack", Vector3.Zero);
        var kid = Eater("Kid", new Vector3(0.2f, 0, 0));
        SnackParentScene.Step();
        gm.childPlayer = null; // an eater registers itself as the child player when it is made
        var crumb = new GameObject("Crumb");
        var pick = crumb.AddComponent<SmallSnake>();
        SnackParentScene.Step(30);
        Assert.True(pick.enabled); // no child player in this round
        Assert.Empty(kid.eaten);
        float turned = Rotation.Angle(Quaternion.Identity, crumb.transform.rotation);
        // 30 frames are half a second, so 150 to 200 degrees a second turn it by 75 to 100, with
        // 10 degrees of slack on each side.
        Assert.InRange(turned, 150f * 0.5f - 10f, 200f * 0.5f + 10f);

        // The other condition is now tested alone: a child player exists but is out of reach, and
        // the snack lying on the pick-up must not eat it.
        kid.transform.position = new Vector3(5, 0, 0);
        gm.childPlayer = kid;
        SnackParentScene.Step(30);
        Assert.True(pick.enabled);
        Assert.True(crumb.transform.parent is null);
    }
}
