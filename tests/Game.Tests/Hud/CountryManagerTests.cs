/*
 * Checks how CountryManager gives each character a name and a flag from two shrinking pools,
 * eleven names and seven flags. GetInfo takes a character and optionally a flag position, draws on
 * the first request and returns the stored result on later ones. HudScene serves the flag pictures
 * through the asset provider and resets the World, and the expected pool counts rely on both pools
 * being full when a test starts. The last test bypasses that provider and reads pictures from
 * disk.
 */
using System.Numerics;
using Snackhouse.Engine;
using Random = Snackhouse.Engine.Random;

namespace Snackhouse.Game.Tests.Hud;

[Collection("World")]
public sealed class CountryManagerTests : IDisposable
{
    readonly HudScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Makes a new character on each call, even for the same number, so a test that asks twice
    /// about one character must keep the reference.
    /// </summary>
    HudCharacter C(int i) => scene.Character("C" + i, new Vector3(i, 0, 0));

    [Fact]
    public void The_player_is_you_under_flag_six_and_the_rival_gets_a_drawn_name_and_flag()
    {
        // The seed makes the draws repeatable, but the checks accept any name or flag from the
        // pools.
        Random.InitState(7);
        var m = CountryManager.Instance;
        var you = m.GetInfo(C(0), (int)Country.Usa);
        var rival = m.GetInfo(C(1));
        Assert.Equal("You", you.name);
        Assert.Same(scene.flags![6], you.countryIcon);
        Assert.Contains(rival.name, CountryManager.AllchildNameStrs);
        Assert.Contains(rival.countryIcon, scene.flags);
        // The player's request also used up a name.
        Assert.Equal(9, m.remainChildNameStrs.Count);
    }

    [Fact]
    public void The_same_character_gets_the_same_flag_and_name_every_time()
    {
        var m = CountryManager.Instance;
        var c = C(0);
        var first = m.GetInfo(c);
        Assert.Same(first, m.GetInfo(c));
        // A position passed later does not override the stored result. The three calls together
        // use one name, 11 - 1 = 10.
        Assert.Same(first, m.GetInfo(c, 6));
        Assert.Equal(10, m.remainChildNameStrs.Count);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(42)]
    public void Names_do_not_repeat_until_all_eleven_are_given(int seed)
    {
        Random.InitState(seed);
        var m = CountryManager.Instance;
        var names = Enumerable.Range(0, 11).Select(i => m.GetInfo(C(i)).name).ToList();
        // Both sides are sorted because the draw order is random; equal lists then prove that each
        // name came out exactly once.
        Assert.Equal(CountryManager.AllchildNameStrs.OrderBy(n => n), names.OrderBy(n => n));
        Assert.Empty(m.remainChildNameStrs);
        // Past the pool a name is still given, one of the eleven.
        Assert.Contains(m.GetInfo(C(11)).name, CountryManager.AllchildNameStrs);
    }

    [Fact]
    public void The_names_are_the_eleven_in_order()
    {
        Assert.Equal(new[] { "Cheems", "Tony", "Andy", "Frank", "Wang", "Li", "Smith", "Johnson", "Williams", "James", "Linda" },
            CountryManager.AllchildNameStrs);
    }

    [Fact]
    public void A_position_drawn_twice_loses_its_picture_and_the_count_stays_with_the_position()
    {
        var m = CountryManager.Instance;
        var f = scene.flags!;
        // Traced for position 2: the first draw leaves all 7 flags, the second returns the same
        // picture and removes it (6 left), the third returns the flag that slid into its place and
        // removes that too (5 left).
        Assert.Same(f[2], m.GetInfo(C(0), 2).countryIcon);
        Assert.Equal(7, m.remainCountry.Count);
        Assert.Same(f[2], m.GetInfo(C(1), 2).countryIcon);
        Assert.DoesNotContain(f[2], m.remainCountry);
        // Position 2 now holds the next flag; its count is already above 1, so it goes at once.
        Assert.Same(f[3], m.GetInfo(C(2), 2).countryIcon);
        Assert.DoesNotContain(f[3], m.remainCountry);
        // The key is the position and not the picture: three draws are counted although two
        // different flags came out.
        Assert.Equal(3, m.countrySpDict[2]);
        Assert.Equal(5, m.remainCountry.Count);
        // Flag six lies beyond the shrunken pool: the player still shows its own flag.
        Assert.Same(f[6], m.GetInfo(C(3), 6).countryIcon);
    }

    [Fact]
    public void Drawn_flags_come_from_what_is_left_and_an_empty_pool_still_gives_one()
    {
        Random.InitState(3);
        var m = CountryManager.Instance;
        for (int i = 0; i < 30; i++)
        {
            // A copy is needed because GetInfo may remove the drawn flag from the live list before
            // the check looks for it.
            var before = m.remainCountry.ToList();
            var got = m.GetInfo(C(i)).countryIcon;
            if (before.Count > 0) Assert.Contains(got, before);
            else Assert.Contains(got, scene.flags!);
        }
        Assert.Empty(m.remainCountry);
    }

    [Fact]
    public void The_pools_last_the_run_across_levels()
    {
        // The next level is empty, so a manager found after the load can only be the one that
        // survived it.
        SceneManager.RegisterScene("next", _ => { });
        var m = CountryManager.Instance;
        m.GetInfo(C(0));
        SceneManager.LoadScene("next");
        HudScene.Step();
        Assert.Same(m, CountryManager.Instance);
        Assert.Equal("CountryManager", m.gameObject.name);
        m.GetInfo(scene.Character("Next", Vector3.Zero));
        // One name went in each level, 11 - 2 = 9; a pool refilled by the load would hold 10.
        Assert.Equal(9, m.remainChildNameStrs.Count);
    }

    [Fact]
    public void A_manager_placed_in_a_scene_becomes_the_instance()
    {
        // Asking first creates an instance on demand, so the placed manager has to replace an
        // existing one. It does so as soon as it is added, with no frame run.
        var first = CountryManager.Instance;
        var placed = new GameObject("Placed").AddComponent<CountryManager>();
        Assert.Same(placed, CountryManager.Instance);
        Assert.NotSame(first, placed);
    }

    [Fact]
    public void Without_flag_pictures_labels_get_names_only()
    {
        // The provider reads this field when it is asked, so emptying it before the manager's
        // first use is enough.
        scene.flags = Array.Empty<Texture2D>();
        var m = CountryManager.Instance;
        var you = m.GetInfo(C(0), 6);
        var rival = m.GetInfo(C(1));
        Assert.Null(you.countryIcon);
        Assert.Null(rival.countryIcon);
        Assert.Contains(rival.name, CountryManager.AllchildNameStrs);
    }

    [Fact]
    public void Flag_pictures_are_read_from_the_folder_in_country_order()
    {
        var root = Path.Combine(Path.GetTempPath(), "hud-flags-" + Guid.NewGuid().ToString("N"));
        var dir = Path.Combine(root, "Resources", "UI", "CountryIcon");
        Directory.CreateDirectory(dir);
        // The content root is static; it is put back in the finally block so that a failed check
        // cannot leave later tests pointing at a deleted folder.
        var old = ContentFolders.Root;
        try
        {
            var png = Png1x1();
            // Written out of order: the names decide the order.
            foreach (var c in Enum.GetValues<Country>().Reverse())
                File.WriteAllBytes(Path.Combine(dir, $"{(int)c}_{c}.png"), png);
            File.WriteAllText(Path.Combine(dir, "notes.txt"), "not a picture");
            // Without a provider the loader cannot get the scene's in-memory flags and has to read
            // the folder.
            AssetsLoader.Provider = null;
            ContentFolders.Root = root;
            var flags = CountryManager.LoadFlags();
            // Picture names are the file names without extension, such as 0_ plus the first
            // country. Comparing the whole sequence also proves that the text file was left out.
            Assert.Equal(Enum.GetNames<Country>().Select((n, i) => $"{i}_{n}"), flags.Select(f => f.name));
            Assert.Same(flags, CountryManager.LoadFlags());
        }
        finally
        {
            ContentFolders.Root = old;
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// The same bytes serve for all the files, since the test compares names and not pixels.
    /// </summary>
    static byte[] Png1x1() => Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR4nGP4z8DwHwAFAAH/iZk9HQAAAABJRU5ErkJggg==");
}
