/*
 * Plays committed levels in the headless host and checks what the player hears and sees in
 * response: clicks, end jingles, the coin sound, crumbs after a bite, and music at the stored
 * volume. A test loads a level, triggers one event through a button, the game manager or the
 * messenger, and compares the clips playing with those that Clip finds by id. The audio manager is
 * reached through a static instance, and the music test relies on it carrying on from one level to
 * the next.
 */
using System.Numerics;
using Snackhouse.Engine;
using Snackhouse.Game.MyUI;
using Snackhouse.Game.Tests.Level;

namespace Snackhouse.Game.Tests.Presentation;

/// <summary>The level's feel with the committed content: clicks, jingles, the pick-up sound, the eat burst, the music and the stored volumes.</summary>
[Collection("World")]
public class GameFeelTests : IDisposable
{
    readonly LevelWorld w = new();

    public void Dispose() => w.Dispose();

    static GameManager Load(int level) => LevelWorld.LoadLevel(level);

    /// <summary>
    /// Throws when an id has no clip, so a DoesNotContain check can't pass merely because the clip
    /// it looks for is null.
    /// </summary>
    static AudioClip Clip(int id) => AudioManager.Instance.GetAudioClip(id) ?? throw new InvalidOperationException("no clip for sound " + id);

    /// <summary>The clips of the sounds playing now.</summary>
    static List<AudioClip?> Playing() => AudioManager.Instance.usedSoundAudioSourceList.Where(s => s.isPlaying).Select(s => s.clip).ToList();

    [Fact]
    public void EverySoundIdHasItsOwnClip()
    {
        var clips = Enumerable.Range(1, SoundId.Last).Select(Clip).ToList();
        // No path beyond Last confirms that the range above covers the ids to the end.
        Assert.Null(SoundId.PathOf(SoundId.Last + 1));
        Assert.All(clips, c => Assert.InRange(c.length, 0.04f, 30f));
        Assert.Equal(clips.Count, clips.Distinct().Count());
        // The loop is whole bars of its tempo, so it repeats on the beat.
        float bar = 4 * 60f / 112f;
        // Four beats at 112 a minute last about 2.143 s. A loop of eight bars would be about
        // 17.143 s, and dividing by the bar leaves no fraction.
        Assert.InRange(Clip(SoundId.Music).length / bar % 1f, -0.001f, 0.001f);
    }

    [Fact]
    public void ButtonPressesClickAndTheEndOfALevelPlaysItsJingle()
    {
        var gm = Load(7);
        var button = new GameObject("Btn_Any", rect: true).AddComponent<Button>();
        button.Click();
        Assert.Contains(Clip(SoundId.Click), Playing());
        gm.GameStart();
        gm.GameFaild();
        // No frame is stepped after GameFaild, so the jingle must start within the call itself.
        Assert.Contains(Clip(SoundId.Lose), Playing());
        Assert.DoesNotContain(Clip(SoundId.Win), Playing());

        var gm2 = Load(8);
        gm2.GameStart();
        gm2.GameWin();
        Assert.Contains(Clip(SoundId.Win), Playing());
    }

    [Fact]
    public void AHiddenButtonMakesNoClick()
    {
        Load(7);
        var button = new GameObject("Btn_Any", rect: true).AddComponent<Button>();
        button.gameObject.SetActive(false);
        button.Click();
        Assert.DoesNotContain(Clip(SoundId.Click), Playing());
    }

    [Fact]
    public void EatingASnackBurstsCrumbsWhereItWas()
    {
        var gm = Load(7);
        gm.GameStart();
        var feel = EngineObject.FindObjectOfType<GameFeel>()!;
        var snack = gm.SnackList.First(c => c.IsSnack && c != gm.localPlayer);
        var eater = gm.SnackList.First(c => !c.IsSnack);
        // Read before the snack is switched off and the bite announced, as the burst is expected
        // within 0.6 units of this point.
        var at = snack.transform.position;
        snack.gameObject.SetActive(false);
        Messenger.Broadcast<BaseControl, BaseControl>(ConstDefine.Listener.EatSnake, eater, snack);
        HeadlessHost.Step(2);
        Assert.Equal(1, feel.BurstCount);
        var burst = ParticleEffect.Live.Single(p => p.name.StartsWith("EatBurst", StringComparison.Ordinal));
        Assert.True(burst.isPlaying && burst.particleCount > 0);
        Assert.True(Vector3.Distance(at, burst.transform.position) < 0.6f);
        HeadlessHost.RunSeconds(GameFeel.BurstTime + 0.2f);
        // A finished burst may either leave the live list or stay in it inactive; both pass.
        Assert.DoesNotContain(ParticleEffect.Live, p => p.name.StartsWith("EatBurst", StringComparison.Ordinal) && p.isActiveAndEnabled);
    }

    [Fact]
    public void ThePlayerTakingACoinPlaysThePickUpSound()
    {
        var gm = Load(14);
        gm.GameStart();
        HeadlessHost.Step(2);
        var coin = LevelWorld.TakeACoin(gm);
        Assert.False(EngineObject.IsAlive(coin));
        Assert.Contains(Clip(SoundId.PickUp), Playing());
    }

    [Fact]
    public void MusicAndSoundFollowTheStoredVolumes()
    {
        // Stored before the level loads, so the music has to start at 0.25 and the jingle has to
        // be silent without any later volume change.
        PlayerPrefs.SetFloat("SoundVolume", 0f);
        PlayerPrefs.SetFloat("MusicVolume", 0.25f);
        var gm = Load(7);
        // Leaves time for the music to get past its fade and begin.
        HeadlessHost.RunSeconds(0.7f);
        var audio = AudioManager.Instance;
        Assert.True(audio.musicAudioSource!.isPlaying);
        Assert.Same(Clip(SoundId.Music), audio.musicAudioSource.clip);
        Assert.True(audio.musicAudioSource.loop);
        Assert.Equal(0.25f, audio.musicAudioSource.volume);
        gm.GameFaild();
        Assert.All(audio.usedSoundAudioSourceList, s => Assert.Equal(0f, s.volume));

        // The next level keeps the loop going rather than starting it over.
        var music = audio.musicAudioSource;
        float into = music.time;
        Load(8);
        HeadlessHost.Step(2);
        Assert.True(music.isPlaying);
        // A restarted loop would be only two frames in, behind the time noted before the load.
        Assert.True(music.time > into);
        Assert.Equal(0.25f, music.volume);
    }
}
