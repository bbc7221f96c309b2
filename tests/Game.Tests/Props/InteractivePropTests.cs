/*
 * Covers props that react to characters or to time: breakables that give way to a broken copy, a
 * swing released by the ChargeObject message, the exit zone, the bobbing arrow and a one-time
 * push. Each test resets the World, builds its objects in code and advances with Step or Seconds.
 * A breakable prepares its broken copy at the start, Break switches that on after the delay, and
 * BreakObjects later lets the pieces through the floor and removes them. The swing, the exit and
 * one breakable case depend on state set beforehand, so the helpers and tests assign fields before
 * anything runs.
 */
using System.Numerics;
using Snackhouse.Engine;
using static Snackhouse.Game.Tests.Props.PropScene;

namespace Snackhouse.Game.Tests.Props;

[Collection("World")]
public class InteractivePropTests
{
    public InteractivePropTests() => World.Reset();

    /// <summary>An inactive broken template: two falling pieces.</summary>
    static BreakObjects BrokenTemplate()
    {
        var root = new GameObject("Vase_broken");
        root.SetActive(false);
        root.AddComponent<BreakObjects>();
        for (int i = 0; i < 2; i++)
        {
            var piece = new GameObject("piece" + i);
            piece.transform.SetParent(root.transform, false);
            // The pieces sit at x = -0.15 and 0.15 and are 0.2 wide, which leaves a gap between
            // them, so they do not push each other apart at the start.
            piece.transform.localPosition = new Vector3(i * 0.3f - 0.15f, 0.3f, 0);
            piece.AddComponent<BoxCollider>().size = new Vector3(0.2f, 0.2f, 0.2f);
            piece.AddComponent<Rigidbody>();
        }
        return root.GetComponent<BreakObjects>()!;
    }

    static CanBreakObject Breakable(BreakObjects? template, bool isDestroy = true)
    {
        var go = new GameObject("Vase");
        // Inactive until template and isDestroy are set, because the component prepares its broken
        // copy when it starts and needs both by then. The uneven position and the scale of 2 let
        // the tests see that the copy takes them over.
        go.SetActive(false);
        go.transform.position = new Vector3(1, 0, 2);
        go.transform.localScale = new Vector3(2, 2, 2);
        var food = new GameObject("food");
        food.transform.SetParent(go.transform, false);
        var b = go.AddComponent<CanBreakObject>();
        b.breakObjects = template;
        b.isDestroy = isDestroy;
        go.SetActive(true);
        return b;
    }

    // The template stays inactive, so only placed copies are found.
    static List<BreakObjects> LiveBroken() => EngineObject.FindObjectsOfType<BreakObjects>();

    [Fact]
    public void HitTwiceWithinTheDelayBreaksOnce()
    {
        Floor();
        var vase = Breakable(BrokenTemplate());
        // Due at 0.4 s. The second call at 0.2 s must neither restart the delay nor add a break:
        // nothing is there at 0.3 s, one copy is there at 0.5 s, where a restarted delay would run
        // until 0.6 s, and still just one a second later.
        vase.Break(0.4f);
        Assert.False(vase.canBreak);
        Seconds(0.2f);
        vase.Break(0.4f);
        Seconds(0.1f);
        Assert.Empty(LiveBroken());
        Seconds(0.2f);
        var broken = Assert.Single(LiveBroken());
        Assert.False(EngineObject.IsAlive(vase));
        Assert.Equal(new Vector3(1, 0, 2), broken.transform.position);
        Assert.Equal(new Vector3(2, 2, 2), broken.transform.localScale);
        Seconds(1f);
        Assert.Single(LiveBroken());
    }

    [Fact]
    public void BrokenPiecesDropThroughTheFloorThenVanish()
    {
        Floor();
        var vase = Breakable(BrokenTemplate());
        vase.Break(0f);
        Seconds(0.1f);
        var broken = Assert.Single(LiveBroken());
        Assert.Equal(2, broken.rigis.Length);
        Assert.All(broken.mcs, c => Assert.False(c.isTrigger));
        // At 1.6 s the pieces lie on the floor and are still solid. This height is what the later
        // fall is measured against.
        Seconds(1.5f);
        float restingY = broken.rigis[0].transform.position.Y;
        Assert.True(restingY > -0.2f, $"piece at {restingY} before the pieces are let through");

        Seconds(0.6f);   // 2.2 s after the break
        Assert.True(broken.isSetTrigger);
        Assert.All(broken.mcs, c => Assert.True(c.isTrigger));
        // Triggers do not hold a body up, so gravity now takes the pieces through the floor.
        Seconds(1f);
        Assert.True(broken.rigis[0].transform.position.Y < restingY - 0.3f, "pieces fall through the floor");

        Seconds(1.7f);   // 4.9 s: 2 s + 2.5 s have passed
        Assert.Empty(LiveBroken());
    }

    // The broken copy is made as the level starts; breaking later, after the prop was moved, switches that
    // copy on where the prop stands. A prop that goes unbroken takes its copy with it.
    [Fact]
    public void TheBrokenCopyIsMadeAtStartAndComesOnWhereThePropStands()
    {
        Floor();
        var vase = Breakable(BrokenTemplate());
        var other = Breakable(BrokenTemplate());
        Seconds(0.1f);
        // The search also finds the inactive templates. Filtering on two collected bodies leaves
        // the prepared copies, which have already gathered their pieces.
        var spares = EngineObject.FindObjectsOfType<BreakObjects>(includeInactive: true).Where(b => b.rigis.Length == 2).ToList();
        Assert.Equal(2, spares.Count);                     // one per prop, set aside switched off
        Assert.All(spares, b => Assert.False(b.gameObject.activeSelf));
        Assert.Empty(LiveBroken());

        // Moved after the copy was made, so a copy that kept its position from the start would
        // turn up in the wrong place.
        vase.transform.position = new Vector3(-3, 0, 1);
        vase.Break(0f);
        Seconds(0.1f);
        var broken = Assert.Single(LiveBroken());
        Assert.Contains(broken, spares);
        Assert.Equal(new Vector3(-3, 0, 1), broken.transform.position);
        Assert.Equal(new Vector3(2, 2, 2), broken.transform.localScale);
        Assert.All(broken.rigis, r => Assert.False(r.isKinematic));

        var otherSpare = spares.Single(b => b != broken);
        // An unbroken prop never switches its copy on, so the copy has to go with it or it would
        // stay in the scene unseen.
        EngineObject.Destroy(other.gameObject);
        Seconds(0.1f);
        Assert.False(EngineObject.IsAlive(otherSpare));
    }

    [Fact]
    public void WithoutTemplateNothingBreaks()
    {
        var vase = Breakable(null);
        vase.Break(0f);
        Seconds(0.5f);
        // canBreak still being true shows that the call was turned down at once and no break is
        // pending.
        Assert.True(vase.canBreak);
        Assert.True(EngineObject.IsAlive(vase));
        Assert.True(vase.gameObject.activeSelf);
    }

    [Fact]
    public void AKeptBreakableIsDeactivatedWithWhatIsInside()
    {
        var vase = Breakable(BrokenTemplate(), isDestroy: false);
        var food = vase.transform.Find("food")!.gameObject;
        vase.Break(0f);
        Seconds(0.1f);
        Assert.True(EngineObject.IsAlive(vase));
        Assert.False(vase.gameObject.activeSelf);
        // The food is a child of the vase, so it goes out with its parent; activeInHierarchy takes
        // the parents into account.
        Assert.False(food.activeInHierarchy);
    }

    // ---- swing ----------------------------------------------------------------------------------

    static (QiuQianListener swing, GameObject seatTagObject, Rigidbody seat) Swing()
    {
        // The frame stays inactive until the listener knows its seat and bodies. The tag is a
        // child of the seat because ChargeObject carries a tag object, and the part being lifted
        // is that tag's parent.
        var frame = new GameObject("Swing");
        frame.SetActive(false);
        var rope = new GameObject("Rope");
        rope.transform.SetParent(frame.transform, false);
        rope.transform.localPosition = new Vector3(0, 1.5f, 0);
        rope.AddComponent<BoxCollider>().size = new Vector3(0.05f, 0.6f, 0.05f);
        var ropeBody = rope.AddComponent<Rigidbody>();
        var seatGo = new GameObject("Seat");
        seatGo.transform.SetParent(frame.transform, false);
        seatGo.transform.localPosition = new Vector3(0, 1f, 0);
        seatGo.AddComponent<BoxCollider>().size = new Vector3(0.6f, 0.1f, 0.4f);
        var seat = seatGo.AddComponent<Rigidbody>();
        var tagGo = new GameObject("SeatTag");
        tagGo.transform.SetParent(seatGo.transform, false);
        var swing = frame.AddComponent<QiuQianListener>();
        swing.listenerGo = seatGo;
        swing.rigis = new List<Rigidbody> { ropeBody, seat };
        frame.SetActive(true);
        return (swing, tagGo, seat);
    }

    [Fact]
    public void TheSwingHangsStillUntilItsPartIsLifted()
    {
        var (swing, _, seat) = Swing();
        Assert.All(swing.rigis, r => Assert.True(r.isKinematic));
        // Long enough for a free body to have dropped visibly; the seat stays exactly in place
        // because its body is kinematic.
        Seconds(0.5f);
        Assert.Equal(new Vector3(0, 1f, 0), seat.transform.position);

        // another object lifted elsewhere leaves it alone
        var other = new GameObject("Table");
        var otherTag = new GameObject("TableTag");
        otherTag.transform.SetParent(other.transform, false);
        Messenger.Broadcast(ConstDefine.Listener.ChargeObject, otherTag);
        Assert.All(swing.rigis, r => Assert.True(r.isKinematic));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void LiftingTheSeatPushesItTheWayTheLevelsChildFaces(float facingX)
    {
        var gm = Manager();
        var levelChild = Character<BaseControl>("LevelChild", new Vector3(5, 0, 5), isSnack: false, Layers.Character);
        levelChild.transform.rotation = Rotation.Euler(0, 90 * facingX, 0);   // facing +x or -x
        // The direction of the push comes from this child, so it has to be assigned before the
        // message is sent.
        gm.childPlayer = levelChild;
        var (swing, seatTag, seat) = Swing();
        Step();

        // the lifter is some other child: only the event matters
        Messenger.Broadcast(ConstDefine.Listener.ChargeObject, seatTag);
        Assert.All(swing.rigis, r => Assert.False(r.isKinematic));
        Seconds(0.1f);
        // The distance from the seat's resting place. Multiplying by facingX lets one check serve
        // both cases: with the child facing -x, a move of -0.05 counts as 0.05.
        var v = seat.transform.position - new Vector3(0, 1f, 0);
        Assert.True(v.Y > 0.1f, $"seat moved {v}");
        Assert.True(v.X * facingX > 0.02f, $"seat moved {v} with the child facing {facingX}");
    }

    // ---- exit zone ------------------------------------------------------------------------------

    public static TheoryData<string, bool, bool> Entrants => new()
    {
        { "snack", true, true },
        { "parent", true, true },      // the parent keeps IsSnack true
        { "child", false, false },
    };

    [Theory]
    [MemberData(nameof(Entrants))]
    public void AnyoneWithIsSnackWinsByEnteringTheExit(string who, bool isSnack, bool wins)
    {
        var gm = Manager();
        Box("Exit", new Vector3(0, 0.5f, 0), new Vector3(1, 1, 1), trigger: true).gameObject.AddComponent<ArrowWinCheck>();
        BaseControl walker = who == "parent"
            ? Character<ParentControl>(who, new Vector3(-4, 0, 0), isSnack, Layers.Parent)
            : Character<BaseControl>(who, new Vector3(-4, 0, 0), isSnack);
        Step();
        WalkTo(walker.transform, Vector3.Zero);
        // The whole list is compared, so a second win reported while the walker goes on inside the
        // zone would fail as well.
        Assert.Equal(wins ? new[] { "Win" } : Array.Empty<string>(), gm.wins.ToArray());
    }

    [Fact]
    public void TheExitDoesNothingOnceTheGameIsOver()
    {
        var gm = Manager();
        // Set before the walk, which is otherwise the same as the one that wins above.
        gm.IsGameOver = true;
        Box("Exit", new Vector3(0, 0.5f, 0), Vector3.One, trigger: true).gameObject.AddComponent<ArrowWinCheck>();
        var snack = Character<BaseControl>("snack", new Vector3(-4, 0, 0), true);
        Step();
        WalkTo(snack.transform, Vector3.Zero);
        Assert.Empty(gm.wins);
    }

    /// <summary>
    /// Moves in 30 even steps with a frame after each, about 0.13 m per step from x = -4. A single
    /// jump would not show how the zone reacts to someone walking in and staying.
    /// </summary>
    static void WalkTo(Transform t, Vector3 to)
    {
        var from = t.position;
        for (int i = 1; i <= 30; i++)
        {
            t.position = Vector3.Lerp(from, to, i / 30f);
            Step();
        }
    }

    // ---- arrow, one-shot push -------------------------------------------------------------------

    [Fact]
    public void TheArrowBobsBetweenItsLimitsWithAPeriodOfAboutNineTenths()
    {
        var arrow = new GameObject("Arrow").AddComponent<ArrorAnimator>();
        arrow.transform.position = new Vector3(3, 0.5f, -2);
        var heights = new List<(float t, float y)>();
        for (int i = 0; i < 240; i++)
        {
            Step();
            heights.Add((Time.time, arrow.transform.position.Y - 0.5f));
            Assert.Equal(3f, arrow.transform.position.X);
        }
        // The frames seldom fall exactly on the turning points, so the extremes may lie up to 0.01
        // inside the limits, but hardly beyond them.
        Assert.InRange(heights.Min(h => h.y), 1.3f - 1e-4f, 1.31f);
        Assert.InRange(heights.Max(h => h.y), 1.69f, 1.7f + 1e-4f);
        // lowest points (|sin| = 0) come every pi / 3.5 s
        var lows = new List<float>();
        // A low is no higher than the sample before it and strictly lower than the one after. In
        // 1.31, 1.30, 1.30, 1.32 only the second 1.30 counts, so two equal samples at the bottom
        // make one low, not two.
        for (int i = 1; i < heights.Count - 1; i++)
            if (heights[i].y <= heights[i - 1].y && heights[i].y < heights[i + 1].y) lows.Add(heights[i].t);
        Assert.True(lows.Count >= 3);
        // pi / 3.5 is about 0.898 s; the margin covers times that are only known to the frame.
        for (int i = 1; i < lows.Count; i++) Assert.InRange(lows[i] - lows[i - 1], 0.88f, 0.92f);
    }

    [Fact]
    public void AddForcePushesItsBodyOnceOnItsFirstFrame()
    {
        var body = new GameObject("Ball").AddComponent<Rigidbody>();
        body.gameObject.AddComponent<SphereCollider>();
        // Without gravity the push is the only thing that changes the velocity.
        body.useGravity = false;
        body.gameObject.AddComponent<AddForce>().force = new Vector3(0, 0, 100);   // impulse 2: 2 m/s at mass 1
        Seconds(0.1f);
        Assert.InRange(body.velocity.Z, 1.9f, 2.1f);
        // A force applied again each frame would have raised the speed far beyond 2.1 by now.
        Seconds(0.5f);
        Assert.InRange(body.velocity.Z, 1.9f, 2.1f);   // once only
    }
}
