/*
 * Drives the game through the headless host: a test boots with a temporary data folder, feeds in
 * keys, pointer moves or frame lengths, steps frames and reads the outcome from statics such as
 * Time, Input and DesktopKeys. Tests that need a real level go through BootToStartScreen, while
 * the frame and focus tests boot without content. Since this state is shared by the whole process,
 * the class sits in the World collection and Dispose resets it. One test compares reflection
 * snapshots of the statics after two boots.
 */
using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using Snackhouse.Engine;
using Snackhouse.Game.MyUI;
using Snackhouse.Game.Tests.Content;
using Snackhouse.TestSupport;

namespace Snackhouse.Game.Tests.Hosting;

/// <summary>The headless host as the game meets it: boots, the frame clamp, focus, and the desktop keys.</summary>
[Collection("World")]
public class HostTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so this runs, and Dispose
    /// cleans up, once per case.
    /// </summary>
    readonly string dataDir = TestData.NewFolder("host");

    public void Dispose()
    {
        Host.ResetProcessState();
        TestData.Delete(dataDir);
    }

    /// <summary>Boots the real game on the committed content and waits for level 1's start screen.</summary>
    GameManager BootToStartScreen()
    {
        HeadlessHost.Boot(dataDir, ContentFixture.CommittedContent, seed: 5);
        Assert.True(GameBoot.Start(), GameBoot.LastError);
        // The panel does not exist in the first frames, so null counts as not ready. The loop
        // gives up after 300 frames and leaves the failure to the assert below.
        for (int i = 0; i < 300 && !(GamePanelOf()?.IsStartScreen ?? false); i++) HeadlessHost.Step();
        Assert.True(GamePanelOf()?.IsStartScreen, "level 1 did not reach its start screen");
        HeadlessHost.Step(30); // the opening camera move and the panel's layout settle
        return GameManager.Current!;
    }

    /// <summary>
    /// Null until both the panel manager and a GamePanel exist, which is why the polling loop reads
    /// it with a null check.
    /// </summary>
    static GamePanel? GamePanelOf() => UIPanelManager.Existing?.GetPanelIfMade(UIPanelType.GamePanel) as GamePanel;

    // ---- two boots -------------------------------------------------------------------------

    static string Fingerprint()
    {
        // One line per mutable static field of the engine and game assemblies. Reflection promises
        // no order, so the lines are sorted before two snapshots are compared as text.
        var lines = new List<string>();
        foreach (var t in new[] { typeof(World).Assembly, typeof(GameManager).Assembly }.SelectMany(a => a.GetTypes()))
        {
            // An open generic type has no field values to read, and compiler-generated types hold
            // things like cached lambda delegates, which fill in as code runs.
            if (t.IsGenericTypeDefinition || t.IsDefined(typeof(CompilerGeneratedAttribute), false) || t.Name.StartsWith('<')) continue;
            // The exemptions and the test for mutability come from ResetCoverageTests, so a type
            // allowed there is left out of this comparison too.
            if (ResetCoverageTests.IsAllowed(t)) continue;
            foreach (var f in t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!ResetCoverageTests.IsMutable(f)) continue;
                // Change counters only ever grow, so a cache made before a reset still sees the change.
                if (f.Name.Contains("version", StringComparison.OrdinalIgnoreCase) || f.Name.Contains("Version", StringComparison.Ordinal)) continue;
                // Registries of per-type caches gain an entry the first time a type is used, whichever boot that is.
                if (PerTypeRegistries.Contains($"{t.FullName}.{f.Name}")) continue;
                lines.Add($"{t.FullName}.{f.Name} = {Describe(f.GetValue(null))}");
            }
        }
        lines.Sort(StringComparer.Ordinal);
        return string.Join("\n", lines);
    }

    /// <summary>
    /// Entries are the type's full name, a dot and the field name, matched exactly; after a rename
    /// the field is compared again until its entry follows.
    /// </summary>
    static readonly HashSet<string> PerTypeRegistries = new(StringComparer.Ordinal)
    {
        "Snackhouse.Game.Messenger.allCaches", // one clear action per listener signature, each emptied on reset
    };

    /// <summary>
    /// Shallow: a collection becomes its type and count, and other objects just their type name, so
    /// new instances made by the second boot still compare equal. A list that grew from 0 to 3
    /// entries shows up; a field changed inside an object does not.
    /// </summary>
    static string Describe(object? v) => v switch
    {
        null => "null",
        string s => '"' + s + '"',
        Delegate d => "delegate x" + d.GetInvocationList().Length,
        ICollection c => $"{v.GetType().Name} count {c.Count}",
        _ when v.GetType().IsPrimitive || v.GetType().IsEnum => v.ToString()!,
        _ => v.GetType().Name,
    };

    [Fact]
    public void TwoBootsInOneProcessStartFromTheSameState()
    {
        // Taken right after Boot and before GameBoot.Start. The second snapshot is taken at the
        // same point, so the two are comparable.
        HeadlessHost.Boot(dataDir, ContentFixture.CommittedContent, seed: 5);
        var fresh = Fingerprint();

        // A played level leaves statics everywhere: panels, the bus, timers, the bot, services.
        var gm = BootToStartScreen();
        HeadlessHost.Press(KeyCode.Return);
        Assert.True(gm.GameSpeed > 0f);
        Snackhouse.Game.Autoplay.Install(5);
        HeadlessHost.Step(120);

        HeadlessHost.Boot(dataDir, ContentFixture.CommittedContent, seed: 5);
        var again = Fingerprint();
        // Lines found in one snapshot only, from both sides, so a changed field is listed twice:
        // first with its old value, then with its new one.
        var diff = fresh.Split('\n').Except(again.Split('\n')).Concat(again.Split('\n').Except(fresh.Split('\n')));
        Assert.True(fresh == again, "state differs after the second boot:\n" + string.Join("\n", diff));
    }

    // ---- frames ----------------------------------------------------------------------------

    sealed class FixedCounter : Behaviour
    {
        public int steps;
        protected override void FixedUpdate() => steps++;
    }

    [Fact]
    public void ALongFrameRunsOnlyTheClampedNumberOfFixedSteps()
    {
        HeadlessHost.Boot(dataDir);
        var counter = new GameObject("count").AddComponent<FixedCounter>();
        HeadlessHost.Step();
        // Zeroed after one ordinary frame, so the steps of start-up are not counted with those of
        // the long frame.
        counter.steps = 0;
        float before = Time.time;

        HeadlessHost.StepTaking(1f);
        Assert.Equal(Host.MaxFrameDelta, Time.deltaTime, 5);
        Assert.Equal(Host.MaxFrameDelta, Time.time - before, 4);
        // The range allows for float rounding: a quotient of 4.9999 truncates to 4 but rounds to
        // 5. One step fewer than the truncated value is accepted as well.
        Assert.InRange(counter.steps, (int)(Host.MaxFrameDelta / Time.fixedDeltaTime) - 1, (int)MathF.Round(Host.MaxFrameDelta / Time.fixedDeltaTime));

        // Nonsense deltas are no time at all.
        counter.steps = 0;
        // NaN compares false with every number, so a range check can miss it; it is tried apart
        // from the negative delta.
        HeadlessHost.StepTaking(float.NaN);
        HeadlessHost.StepTaking(-3f);
        Assert.Equal(0, counter.steps);
    }

    [Fact]
    public void LosingTheFocusReleasesEverythingHeld()
    {
        HeadlessHost.Boot(dataDir);
        HeadlessHost.Key(KeyCode.W, true);
        HeadlessHost.Key(KeyCode.LeftShift, true);
        HeadlessHost.PointerDown(new System.Numerics.Vector2(100, 100));
        HeadlessHost.Stick(new System.Numerics.Vector2(0.5f, 0.5f));
        HeadlessHost.Step();
        // The inputs must be seen as held first, or the releases below would prove nothing.
        Assert.True(Input.GetKey(KeyCode.W) && Input.GetKey(KeyCode.LeftShift) && Input.GetMouseButton(0));

        HeadlessHost.Focus(false);
        HeadlessHost.Step();
        // The game sees ordinary release edges in the next frame, so code waiting for a key or
        // button to come up still gets its signal.
        Assert.True(Input.GetKeyUp(KeyCode.W) && Input.GetKeyUp(KeyCode.LeftShift) && Input.GetMouseButtonUp(0));
        Assert.False(Input.GetKey(KeyCode.W) || Input.GetKey(KeyCode.LeftShift) || Input.GetMouseButton(0));
        Assert.Equal(System.Numerics.Vector2.Zero, Input.gamepadLeftStick);

        // Coming back does not press anything again.
        HeadlessHost.Focus(true);
        HeadlessHost.Step();
        Assert.False(Input.GetKey(KeyCode.W));
        Assert.False(Input.anyKeyDown);
    }

    // ---- desktop keys ----------------------------------------------------------------------

    [Theory]
    [InlineData(KeyCode.Return)]
    [InlineData(KeyCode.Space)]
    public void EnterAndSpacePressTheStartScreensPlayButton(KeyCode key)
    {
        var gm = BootToStartScreen();
        // The speed is 0 while the start screen waits and 1 in play, so it tells whether the level
        // is running.
        Assert.Equal(0f, gm.GameSpeed);
        HeadlessHost.Press(key);
        Assert.False(GamePanelOf()!.IsStartScreen);
        Assert.Equal(1f, gm.GameSpeed);
    }

    [Fact]
    public void ThePointerOverPlayAsksForTheHandCursor()
    {
        BootToStartScreen();
        ((RectTransform)GamePanelOf()!.PlayButton!.transform).GetWorldCorners(out var a, out var b, out var c, out var d);
        // The mean of the four corners is the centre, whatever order they come in.
        var centre = (a + b + c + d) * 0.25f;
        // World corners count Y from the bottom and the pointer from the top, so Y is flipped: on
        // a screen 720 high, 100 becomes 620.
        HeadlessHost.PointerMove(new System.Numerics.Vector2(centre.X, Screen.height - centre.Y));
        HeadlessHost.Step();
        Assert.True(EventSystem.IsPointerOverClickable);
        HeadlessHost.PointerMove(new System.Numerics.Vector2(5, 5));
        HeadlessHost.Step();
        Assert.False(EventSystem.IsPointerOverClickable);
    }

    [Fact]
    public void AltEnterIsNotAPress()
    {
        var gm = BootToStartScreen();
        HeadlessHost.Key(KeyCode.LeftAlt, true);
        // Alt stays down for the whole press; letting it go earlier would leave a plain Return,
        // which starts the level.
        HeadlessHost.Press(KeyCode.Return);
        HeadlessHost.Key(KeyCode.LeftAlt, false);
        HeadlessHost.Step();
        Assert.True(GamePanelOf()!.IsStartScreen);
        Assert.Equal(0f, gm.GameSpeed);
    }

    /// <summary>
    /// The flag picks the pause route. With false, DesktopKeys pauses by itself and shows the
    /// overlay; with true, the settings panel opens and DesktopKeys.IsPaused stays false. Both
    /// routes stop the time scale, so that check is the same for both, while the others compare
    /// with the flag or its negation.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void EscapePausesPlayAndResumesIt(bool throughSettings)
    {
        var gm = BootToStartScreen();
        // The boot plugs the settings in as the pause screen; without it Escape freezes the level itself.
        if (!throughSettings) DesktopKeys.OpenPauseScreen = null;
        HeadlessHost.Press(KeyCode.Escape); // on the start screen there is nothing to pause
        Assert.False(DesktopKeys.IsPaused);
        Assert.False(SettingPanel.IsOpen);
        HeadlessHost.Press(KeyCode.Return);
        HeadlessHost.Step(10);

        HeadlessHost.Press(KeyCode.Escape);
        Assert.Equal(!throughSettings, DesktopKeys.IsPaused);
        Assert.Equal(throughSettings, SettingPanel.IsOpen);
        Assert.Equal(!throughSettings, PauseOverlay.IsShown);
        Assert.Equal(0f, Time.timeScale);
        // Read while already paused, so the 60 frames that follow must leave it exactly equal.
        float clock = gm.NowTime.Value;
        HeadlessHost.Step(60);
        Assert.Equal(clock, gm.NowTime.Value);
        HeadlessHost.Press(KeyCode.Space); // the overlay (or the settings) covers the screen's buttons
        Assert.Equal(!throughSettings, DesktopKeys.IsPaused);
        Assert.Equal(throughSettings, SettingPanel.IsOpen);

        HeadlessHost.Press(KeyCode.Escape);
        Assert.False(DesktopKeys.IsPaused);
        Assert.False(SettingPanel.IsOpen);
        Assert.False(PauseOverlay.IsShown);
        Assert.Equal(1f, Time.timeScale);
        HeadlessHost.Step(60);
        // The level clock counts down, so resuming must lower it; the half second is a loose bound
        // for 60 frames.
        Assert.True(gm.NowTime.Value < clock - 0.5f, $"the clock stayed at {gm.NowTime.Value} after resuming from {clock}");

        // A click anywhere on the pause overlay resumes as well.
        if (throughSettings) return;
        HeadlessHost.Press(KeyCode.Escape);
        Assert.True(DesktopKeys.IsPaused);
        HeadlessHost.Tap(new System.Numerics.Vector2(Screen.width / 2f, Screen.height / 3f));
        Assert.False(DesktopKeys.IsPaused);
    }

    sealed class TestClosable : Behaviour, IClosablePanel
    {
        /// <summary>
        /// Set by the test: false makes a panel that Escape must leave open, true one that it may
        /// close.
        /// </summary>
        public bool closable = true;
        public int exits;
        public Transform trans => transform;
        public bool CanClose => closable;
        public void OnEnter() { }
        public void OnPause() { }
        public void OnResume() { }
        public void OnExit() => exits++;
    }

    [Fact]
    public void EscapeClosesTheTopClosablePanelBeforeItPauses()
    {
        BootToStartScreen();
        // Play has to be running, because on the start screen Escape pauses nothing and the
        // IsPaused checks below would pass without proving anything.
        HeadlessHost.Press(KeyCode.Return);
        var panels = UIPanelManager.Instance;
        var panel = new GameObject("closable").AddComponent<TestClosable>();
        panels.PushPanel(panel);
        // Taken after the push, so it includes the test panel and closing that panel gives depth -
        // 1.
        int depth = panels.StackCount;

        panel.closable = false;
        HeadlessHost.Press(KeyCode.Escape);
        Assert.Equal(depth, panels.StackCount); // a panel that must be answered stays
        Assert.False(DesktopKeys.IsPaused);     // and the key does not reach the level behind it

        panel.closable = true;
        HeadlessHost.Press(KeyCode.Escape);
        Assert.Equal(depth - 1, panels.StackCount);
        Assert.Equal(1, panel.exits);
        // One press has one effect: the Escape that closed the panel must not pause the level as
        // well.
        Assert.False(DesktopKeys.IsPaused);
    }
}
