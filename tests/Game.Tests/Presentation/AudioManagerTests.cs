/*
 * Tests the audio manager's pool of sound sources, its stored volumes, clip cache, music fade and
 * positioned sounds against a small content folder written to the temp directory. The constructor
 * writes the wav files and boots the headless host; a test then plays sounds and advances
 * simulated time past ClipSeconds to see sources return to the pool. Sources move between the used
 * and unused lists, up to three stay idle, and the music source sits on the same object. Volumes
 * go through PlayerPrefs, so a second Boot over the same folders acts as a restart.
 */
using Snackhouse.Engine;
using static Snackhouse.Game.Tests.Props.PropScene;

namespace Snackhouse.Game.Tests.Presentation;

[Collection("World")]
public sealed class AudioManagerTests : IDisposable
{
    const float ClipSeconds = 0.2f;
    /// <summary>
    /// The random suffix gives each test its own folder, so stored volumes from one test can't
    /// reach another.
    /// </summary>
    readonly string root = Path.Combine(Path.GetTempPath(), "snackhouse-audio-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The files must exist before Boot points the host at them. Two are valid tones of 0.2 s;
    /// broken.wav is plain text, for the case where a path exists but no clip can be made from it.
    /// </summary>
    public AudioManagerTests()
    {
        var audios = Path.Combine(root, "content", "Resources", "Audios");
        Directory.CreateDirectory(audios);
        File.WriteAllBytes(Path.Combine(audios, "eat1.wav"), WavSynth.Encode(WavSynth.Tone(440f, ClipSeconds)));
        File.WriteAllBytes(Path.Combine(audios, "eat2.wav"), WavSynth.Encode(WavSynth.Tone(660f, ClipSeconds)));
        File.WriteAllText(Path.Combine(audios, "broken.wav"), "not a sound");
        Boot();
    }

    /// <summary>
    /// Uses the same two folders on each call, so a second call within a test finds what the first
    /// run stored.
    /// </summary>
    void Boot() => HeadlessHost.Boot(Path.Combine(root, "data"), Path.Combine(root, "content"));

    /// <summary>
    /// Resets the host before deleting its folder. An IOException, such as a file still in use, is
    /// swallowed so that cleanup doesn't fail a test.
    /// </summary>
    public void Dispose()
    {
        HeadlessHost.ResetProcessState();
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    /// <summary>
    /// Counts the music source too, which is why the expectations read 1 + n.
    /// </summary>
    static int SourcesOn(AudioManager m) => m.gameObject.GetComponents<AudioSource>().Length;

    [Fact]
    public void FourOverlappingSoundsUseFourSourcesAndLeaveThreeIdle()
    {
        var m = AudioManager.Instance;
        // 1 + i % 2 gives the ids 1, 2, 1, 2, so both clips are played twice at once.
        for (int i = 0; i < 4; i++) m.PlaySound(1 + i % 2);
        Assert.Equal(4, m.usedSoundAudioSourceList.Count);
        Assert.Empty(m.unusedSoundAudioSourceList);
        Assert.All(m.usedSoundAudioSourceList, s => Assert.True(s.isPlaying));
        Assert.Equal(1 + 4, SourcesOn(m));   // the music source and four sound sources

        // 0.3 s is past the 0.2 s clips, so all four have ended: three sources go idle and the
        // fourth is removed.
        Seconds(ClipSeconds + 0.1f);
        Assert.Empty(m.usedSoundAudioSourceList);
        Assert.Equal(3, m.unusedSoundAudioSourceList.Count);
        Assert.Equal(1 + 3, SourcesOn(m));

        var oldest = m.unusedSoundAudioSourceList[0];
        m.PlaySound(1);
        Assert.Same(oldest, m.usedSoundAudioSourceList[0]);   // reused, not made
        Assert.Equal(1 + 3, SourcesOn(m));
    }

    [Fact]
    public void WithSourcesReservedABurstOfFourSoundsMakesNothingAndStillLeavesThreeIdle()
    {
        var m = AudioManager.Instance;
        // One burst first: the code paths run once, three sources stay idle, the fourth is destroyed.
        for (int i = 0; i < 4; i++) m.PlaySound(1 + i % 2);
        Seconds(ClipSeconds + 0.1f);
        Step(1);

        m.ReserveSources(4); // before the next round's play: one source short of four at once
        Assert.Equal(1, ComponentReserve.Count<AudioSource>());
        // Copied before measuring starts, since the pool's own list changes during the bursts.
        var idle = m.unusedSoundAudioSourceList.ToArray();
        long bytes = 0;
        for (int round = 0; round < 2; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 4; i++) m.PlaySound(1 + i % 2);
            Seconds(ClipSeconds + 0.1f); // they end; the fourth source is destroyed
            // The byte count closes here, so the sets built by the assertions and the refill by
            // ReserveSources at the end of the round stay out of it.
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Subset(m.unusedSoundAudioSourceList.ToHashSet(), idle.ToHashSet()); // the idle ones were reused
            Assert.Equal(3, m.unusedSoundAudioSourceList.Count);
            Assert.Equal(1 + 3, SourcesOn(m));
            m.ReserveSources(4);
        }
        Assert.True(bytes == 0, $"{bytes} B to play two bursts of four sounds");
    }

    [Fact]
    public void TheCallbackRunsOnceAfterTheSourceIsBackInThePool()
    {
        var m = AudioManager.Instance;
        int calls = 0;
        AudioSource? source = null;
        bool backInPool = false;
        // The lambda reads source, which is assigned only after PlaySound returns. That works
        // because the callback comes later, when the clip ends: none by 0.15 s, one by 0.3 s,
        // still one at 0.8 s.
        m.PlaySound(2, () =>
        {
            calls++;
            backInPool = !m.usedSoundAudioSourceList.Contains(source!) && m.unusedSoundAudioSourceList.Contains(source!);
        });
        source = m.usedSoundAudioSourceList[0];
        Seconds(ClipSeconds - 0.05f);
        Assert.Equal(0, calls);
        Seconds(0.15f);
        Assert.Equal(1, calls);
        Assert.True(backInPool);
        Seconds(0.5f);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void AStoredSoundVolumeOfZeroSilencesTheFirstSoundAfterARestart()
    {
        AudioManager.Instance.ChangeSoundVolume(0f);
        // The default of -1 tells a missing key from a stored zero.
        Assert.Equal(0f, PlayerPrefs.GetFloat("SoundVolume", -1f));

        Boot();   // a new run reads the stored volume
        var m = AudioManager.Instance;
        Assert.Equal(0f, m.soundVolume);
        m.PlaySound(1);
        Assert.Equal(0f, m.usedSoundAudioSourceList[0].volume);
    }

    [Fact]
    public void WithoutStoredKeysBothVolumesAreFull()
    {
        var m = AudioManager.Instance;
        Assert.False(PlayerPrefs.HasKey("MusicVolume"));
        Assert.Equal(1f, m.musicVolume);
        Assert.Equal(1f, m.soundVolume);
        Assert.Equal(1f, m.musicAudioSource!.volume);
    }

    /// <summary>
    /// Zero must count as a stored value and not fall back to the full volume that a missing key
    /// gives.
    /// </summary>
    [Fact]
    public void AStoredMusicVolumeOfZeroReadsZero()
    {
        PlayerPrefs.SetFloat("MusicVolume", 0f);
        var m = AudioManager.Instance;
        Assert.Equal(0f, m.musicVolume);
        Assert.Equal(1f, m.soundVolume);
    }

    [Fact]
    public void ChangeSoundVolumeSilencesPlayingAndIdleSourcesAndLaterSounds()
    {
        var m = AudioManager.Instance;
        m.PlaySound(1);
        Seconds(ClipSeconds + 0.1f);   // one idle
        m.PlaySound(2);                // one playing (the idle one reused)
        m.PlaySound(1);                // and a new one
        m.ChangeSoundVolume(0f);
        Assert.All(m.usedSoundAudioSourceList.Concat(m.unusedSoundAudioSourceList), s => Assert.Equal(0f, s.volume));
        Seconds(ClipSeconds + 0.1f);
        m.PlaySound(1);
        Assert.Equal(0f, m.usedSoundAudioSourceList[0].volume);
        // Raising the volume again reaches a source that is already playing, not just sounds
        // started later.
        m.ChangeSoundVolume(1f);
        Assert.Equal(1f, m.usedSoundAudioSourceList[0].volume);
        Assert.Equal(1f, PlayerPrefs.GetFloat("SoundVolume", -1f));
    }

    [Fact]
    public void ChangeMusicVolumeAppliesAndStores()
    {
        var m = AudioManager.Instance;
        m.ChangeMusicVolume(0.3f);
        Assert.Equal(0.3f, m.musicAudioSource!.volume);
        Assert.Equal(0.3f, PlayerPrefs.GetFloat("MusicVolume", -1f));
        m.ChangeMusicVolume(float.NaN);   // bad input: kept
        Assert.Equal(0.3f, m.musicVolume);
    }

    [Fact]
    public void ClipsAreLoadedOnceAndMissingOnesPlaySilenceButStillCallBack()
    {
        var m = AudioManager.Instance;
        var clip = m.GetAudioClip(1);
        Assert.NotNull(clip);
        Assert.InRange(clip!.length, ClipSeconds - 0.01f, ClipSeconds + 0.01f);
        Assert.Same(clip, m.GetAudioClip(1));

        // Two kinds of missing clip: an id without a path leaves no cache entry, while a path that
        // yields no clip is cached as null and so is not loaded again.
        Assert.Null(m.GetAudioClip(42));
        Assert.False(m.audioClipDict.ContainsKey(42));   // no path: not cached

        m.audioPathDict[7] = "Audios/broken";
        Assert.Null(m.GetAudioClip(7));
        Assert.True(m.audioClipDict.ContainsKey(7));     // not a clip: cached as none

        int calls = 0;
        // With no clip nothing plays, yet a source is taken. One step later it is idle again and
        // the callback has run, so callers waiting on a sound are not left hanging.
        m.PlaySound(42, () => calls++);
        Assert.False(m.usedSoundAudioSourceList[0].isPlaying);
        Step();
        Assert.Equal(1, calls);
        Assert.Single(m.unusedSoundAudioSourceList);
    }

    /// <summary>
    /// At 0.25 s the volume is part way down and the track has not begun; by 0.55 s it plays at the
    /// full 0.8. It still plays 1 s later, though the clip lasts 0.2 s, which proves the loop.
    /// </summary>
    [Fact]
    public void PlayMusicFadesOutThenStartsTheTrack()
    {
        var m = AudioManager.Instance;
        var music = m.musicAudioSource!;
        m.audioPathDict[10] = "Audios/eat1";
        m.ChangeMusicVolume(0.8f);
        m.PlayMusic(10, loop: true);
        Seconds(0.25f);
        Assert.InRange(music.volume, 0.01f, 0.79f);
        Assert.False(music.isPlaying);
        Seconds(0.3f);
        Assert.True(music.isPlaying);
        Assert.True(music.loop);
        Assert.Equal(0.8f, music.volume);
        Assert.Same(m.GetAudioClip(10), music.clip);
        Seconds(1f);
        Assert.True(music.isPlaying);   // looped
    }

    [Fact]
    public void Play3dSoundUsesATemporarySource()
    {
        var m = AudioManager.Instance;
        m.Play3dSound(1, new System.Numerics.Vector3(3, 0, 4));
        // Picks out the source that is not on the manager's object. It sits at the given point and
        // is destroyed after the clip, so the manager keeps just its music source.
        var temp = EngineObject.FindObjectsOfType<AudioSource>().Find(s => s.gameObject != m.gameObject);
        Assert.NotNull(temp);
        Assert.Equal(new System.Numerics.Vector3(3, 0, 4), temp!.transform.position);
        Seconds(ClipSeconds + 0.2f);
        Assert.False(EngineObject.IsAlive(temp));
        Assert.Equal(1, SourcesOn(m));
    }
}
