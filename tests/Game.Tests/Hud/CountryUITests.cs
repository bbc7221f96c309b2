/*
 * Checks the kill counters that float over the two children of a race: which slot of the static
 * KillSnackUI.killSnackUIList they take, whom they follow, which flag and name they show, what
 * they count and how they fade in. The constructor sets up the player, the rival and four snacks
 * for each test, and Label then builds a counter on one of them. The player's counter registers
 * only after a delay, so tests that use its slot run 0.2 seconds first. Kills arrive as EatSnake
 * broadcasts and are counted inside the call.
 */
using System.Numerics;
using Snackhouse.Engine;

namespace Snackhouse.Game.Tests.Hud;

[Collection("World")]
public sealed class CountryUITests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the World is reset and the
    /// GameManager exists before the first character is made.
    /// </summary>
    readonly HudScene scene = new();
    readonly HudCharacter player, rival;
    readonly List<HudCharacter> snacks = new();

    /// <summary>A kill race: the player's child, the rival ("New" in its name) and a few snacks.</summary>
    public CountryUITests()
    {
        player = scene.Character("Child", new Vector3(-2f, 0f, 0f));
        player.IsLocalPlayer.Value = true;
        rival = scene.Character("ChildNew", new Vector3(2f, 0f, 0f));
        for (int i = 0; i < 4; i++) snacks.Add(scene.Character("Snack" + i, new Vector3(i, 0f, 3f), snack: true));
    }

    public void Dispose() => scene.Dispose();

    /// <summary>A counter as a level places it: the follow object is set before the label wakes.</summary>
    static CountryUI Label(string name, Transform? follow)
    {
        // Components wake at EndBuild, not at AddComponent, so the fields set below are in place
        // when the counter first reads them. EndBuild sits in a finally block so that a failed
        // build does not stay open.
        World.BeginBuild();
        try
        {
            var go = new GameObject(name);
            // This label is not handed over like the flag and the name below; the counter fills
            // its own value field with it.
            var value = new GameObject("value");
            value.transform.SetParent(go.transform, false);
            value.AddComponent<WorldLabel>();
            var flag = new GameObject("flag");
            flag.transform.SetParent(go.transform, false);
            var childName = new GameObject("name");
            childName.transform.SetParent(go.transform, false);
            var ui = go.AddComponent<CountryUI>();
            ui.fllowObject = follow;
            ui.countryIcon = flag.AddComponent<WorldIcon>();
            ui.childNameTxt = childName.AddComponent<WorldLabel>();
            return ui;
        }
        finally { World.EndBuild(); }
    }

    static void Eat(BaseControl eater, BaseControl eaten) =>
        Messenger.Broadcast<BaseControl, BaseControl>(ConstDefine.Listener.EatSnake, eater, eaten);

    [Fact]
    public void The_rivals_counter_takes_slot_one_at_once_and_the_players_slot_zero_after_a_tenth_of_a_second()
    {
        var mine = Label("PlayerKills", player.transform);
        var theirs = Label("RivalKills", rival.transform);
        // Read with no frame run: the rival's counter registers while waking, inside Label.
        Assert.Same(theirs, KillSnackUI.killSnackUIList![1]);
        Assert.Null(KillSnackUI.killSnackUIList[0]);
        HudScene.Run(0.05f);
        Assert.Null(KillSnackUI.killSnackUIList[0]);
        // The first run is 3 frames (0.05 s) and this one 6 more, so 0.15 s have passed and the
        // delay of a tenth is over.
        HudScene.Run(0.1f);
        Assert.Same(mine, KillSnackUI.killSnackUIList[0]);
        Assert.Same(rival.transform, theirs.fllowObject);
    }

    [Fact]
    public void The_players_counter_moves_to_the_local_player_and_shows_you_under_flag_six()
    {
        // The level points the counter at its own character; the player plays another one.
        var levelChild = scene.Character("LevelChild", new Vector3(0f, 0f, -3f));
        var mine = Label("PlayerKills", levelChild.transform);
        var theirs = Label("RivalKills", rival.transform);
        HudScene.Run(0.2f);
        // The counter was built on levelChild, but the character marked IsLocalPlayer wins once
        // the delay has passed.
        Assert.Same(player.transform, mine.fllowObject);
        Assert.Equal(player.transform.position + new Vector3(0f, 2.2f, 0f), mine.transform.position);
        Assert.Equal("You", mine.childName);
        Assert.Equal("You", mine.childNameTxt!.text);
        Assert.Same(scene.flags![(int)Country.Usa], mine.countrySp);
        Assert.Same(mine.countrySp, mine.countryIcon!.picture);
        Assert.Contains(theirs.childName, CountryManager.AllchildNameStrs);
        Assert.Contains(theirs.countrySp, scene.flags);
        Assert.Equal(theirs.childName, theirs.childNameTxt!.text);
        // The flag and name belong to the character the level set, asked once.
        Assert.Same(CountryManager.Instance.GetInfo(levelChild), CountryManager.Instance.GetInfo(levelChild, 6));
        Assert.Equal("You", CountryManager.Instance.GetInfo(levelChild).name);
    }

    [Theory]
    [InlineData(3, 2)]
    [InlineData(2, 2)]
    [InlineData(0, 1)]
    public void Each_counter_counts_only_the_kills_of_its_eater(int rivalKills, int playerKills)
    {
        var mine = Label("PlayerKills", player.transform);
        var theirs = Label("RivalKills", rival.transform);
        // Neither counter follows this character, so its kill must change neither count.
        var third = scene.Character("Dog", Vector3.Zero);
        HudScene.Run(0.2f);
        // Both eaters take the same snacks from the start of the list, so only the eater can tell
        // the kills apart. For the case 3 and 2, six kills are sent with the Dog's, and the
        // counters must read 3 and 2.
        for (int i = 0; i < rivalKills; i++) Eat(rival, snacks[i % snacks.Count]);
        for (int i = 0; i < playerKills; i++) Eat(player, snacks[i % snacks.Count]);
        Eat(third, snacks[0]);
        Assert.Equal(rivalKills, KillSnackUI.killSnackUIList![1]!.KillSize);
        Assert.Equal(playerKills, KillSnackUI.killSnackUIList[0]!.KillSize);
        Assert.Equal(rivalKills.ToString(), theirs.value!.text);
        Assert.Equal(playerKills.ToString(), mine.value!.text);
    }

    [Fact]
    public void The_count_follows_the_player_into_a_new_character()
    {
        var mine = Label("PlayerKills", player.transform);
        Label("RivalKills", rival.transform);
        HudScene.Run(0.2f);
        Eat(player, snacks[0]);
        // The old character gives up the mark before the new one gets it, so there are never two
        // local players.
        player.IsLocalPlayer.Value = false;
        var swapped = scene.Character("Child(new skin)", new Vector3(4f, 0f, 4f));
        swapped.IsLocalPlayer.Value = true;
        KillSnackUI.SetKillUIFllowObj(swapped.transform);
        // The old character's kill no longer counts: 1 before the swap, 0 here and 1 from the new
        // character make 2. A counter still listening to both would show 3.
        Eat(player, snacks[1]);
        Eat(swapped, snacks[2]);
        // The counts are already final; the frame is for the position, which the counter takes
        // from its new character.
        HudScene.Step();
        Assert.Equal(2, mine.KillSize);
        Assert.Equal(swapped.transform.position + new Vector3(0f, 2.2f, 0f), mine.transform.position);
    }

    [Fact]
    public void Flag_name_and_count_fade_in_together_after_a_second_of_play()
    {
        var mine = Label("PlayerKills", player.transform);
        HudScene.Run(0.5f);
        Assert.Equal(0f, mine.countryIcon!.alpha);
        // At zero alpha the flag's renderer is switched off, not just drawn transparent.
        Assert.False(mine.countryIcon.quadRenderer!.enabled);
        Assert.Equal(0f, mine.childNameTxt!.color.a);
        Assert.Equal(0f, mine.value!.outlineColor.a);

        // The fade runs on play time: at game speed 0 these two seconds must not bring it any
        // closer.
        scene.gm.GameSpeed = 0f;
        HudScene.Run(2f);
        Assert.Equal(0f, mine.childNameTxt.color.a);

        scene.gm.GameSpeed = 1f;
        HudScene.Run(1f);
        // Play time is now 0.5 + 1 = 1.5 s, half a second past the start of the fade, so alpha is
        // well up but not yet full. Had the stopped seconds counted, it would be 3.5 s.
        Assert.InRange(mine.alpha, 0.85f, 0.9f);
        Assert.Equal(mine.alpha, mine.countryIcon.alpha);
        Assert.True(mine.countryIcon.quadRenderer.enabled);
        Assert.Equal(mine.alpha, mine.childNameTxt.color.a);
        Assert.Equal(mine.alpha, mine.value.color.a);
    }

    [Fact]
    public void A_counter_without_a_follow_object_hides_itself()
    {
        // With no character to follow there is no flag or name to ask for, so the counter must
        // warn and switch itself off instead of failing.
        var lone = Label("Lone", null);
        HudScene.Step();
        Assert.False(lone.gameObject.activeSelf);
        Assert.Contains(scene.warnings, w => w.Contains("not a character"));
    }

    [Fact]
    public void A_snack_label_and_a_counter_on_one_character_show_the_same_flag_and_name()
    {
        var theirs = Label("RivalKills", rival.transform);
        var head = new GameObject("Head");
        var ui = head.AddComponent<SnackHeadUI>();
        // Unlike in Label, the fields are set after the component is added with no build open, so
        // they must be in place before the frame below runs.
        ui.fllowObject = rival.transform;
        ui.snackName = head.AddComponent<WorldLabel>();
        HudScene.Step();
        // The rival's name is drawn at random, so the two texts agree only because CountryManager
        // stores one result per character and both labels ask for the same one.
        Assert.Equal(theirs.childName, ui.snackName.text);
    }
}
