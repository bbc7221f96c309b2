/*
 * Checks wave synthesis and decoding, and the playing state of audio sources without a sound
 * device. Clips come from WavSynth, and playback time passes through World.Step, so a test chooses
 * its number of steps against the clip's length. The silent backend serves most of the tests;
 * RecordingBackend replaces it where the calls that reach the device are counted. The backend is
 * static, so the constructor sets it again for each test.
 */
using System.Numerics;
using Snackhouse.Engine;

namespace Snackhouse.Engine.Tests.Rendering;

[Collection("World")]
public class AudioTests
{
    public AudioTests() { World.Reset(); AudioSystem.Backend = SilentAudioBackend.Instance; }

    static AudioClip Beep(float seconds) => WavSynth.ToClip("beep", WavSynth.Tone(440f, seconds));

    [Fact]
    public void SynthesisedWavRoundTripsItsLength()
    {
        var samples = WavSynth.Envelope(WavSynth.Tone(440f, 0.5f, Waveform.Square), 0.01f, 0.05f, 0.6f, 0.1f);
        var clip = AudioClip.FromWav(WavSynth.Encode(samples, 22050), "tone")!;
        Assert.Equal(22050, clip.frequency);
        Assert.Equal(1, clip.channels);
        // 0.5 s at 22050 Hz is 11025 mono samples, and the length must come back from that count
        // and rate. The envelope has to end on exactly 0.
        Assert.Equal(0.5f, clip.length, 3);
        Assert.Equal(0f, samples[^1]);
    }

    /// <summary>
    /// Three bytes cannot hold a header; the second input has the RIFF and WAVE marks but ends
    /// before any chunk. Both must give null and one logged error instead of an exception.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 1, 2, 3 })]
    [InlineData(new byte[] { (byte)'R', (byte)'I', (byte)'F', (byte)'F', 0, 0, 0, 0, (byte)'W', (byte)'A', (byte)'V', (byte)'E' })]
    public void BadBytesGiveNoClipAndAnError(byte[] data)
    {
        int errors = Log.ErrorCount;
        Assert.Null(AudioClip.FromBytes(data, "bad"));
        Assert.Equal(errors + 1, Log.ErrorCount);
    }

    [Fact]
    public void SilentSourceStopsPlayingAfterTheClip()
    {
        var src = new GameObject("s").AddComponent<AudioSource>();
        src.playOnAwake = false;
        src.clip = Beep(0.3f);
        src.Play();
        Assert.True(src.isPlaying);
        // Ten steps are 0.2 s, inside the 0.3 s clip; the next ten reach 0.4 s, past its end.
        for (int i = 0; i < 10; i++) World.Step(0.02f);
        Assert.True(src.isPlaying);
        for (int i = 0; i < 10; i++) World.Step(0.02f);
        Assert.False(src.isPlaying);
    }

    [Fact]
    public void LoopPauseAndStop()
    {
        var src = new GameObject("s").AddComponent<AudioSource>();
        src.clip = Beep(0.1f);
        src.loop = true;
        src.Play();
        // 50 steps are 1 s, ten times the clip's length, so the source is still playing because it
        // loops.
        for (int i = 0; i < 50; i++) World.Step(0.02f);
        Assert.True(src.isPlaying);
        src.Pause();
        Assert.False(src.isPlaying);
        src.UnPause();
        Assert.True(src.isPlaying);
        src.Stop();
        Assert.False(src.isPlaying);
    }

    [Fact]
    public void PlayOnAwakeAndDisableStops()
    {
        var go = new GameObject("s");
        // Switched off first so that the clip is assigned before the source wakes. Activation then
        // starts it without a call to Play.
        go.SetActive(false);
        var src = go.AddComponent<AudioSource>();
        src.clip = Beep(1f);
        go.SetActive(true);
        Assert.True(src.isPlaying);
        go.SetActive(false);
        Assert.False(src.isPlaying);
    }

    [Fact]
    public void OneShotsOverlapAndVolumeChangesReachTheDevice()
    {
        var dev = new RecordingBackend();
        AudioSystem.Backend = dev;
        var src = new GameObject("s").AddComponent<AudioSource>();
        src.playOnAwake = false;
        src.PlayOneShot(Beep(0.2f));
        src.PlayOneShot(Beep(0.2f), 0.5f);
        Assert.Equal(2, dev.started);
        Assert.True(src.isPlaying);
        // Both one-shots are running, one at half scale. The source's volume multiplies into each,
        // so 0 must arrive at both voices.
        src.volume = 0f;
        Assert.All(dev.volumes.Values, v => Assert.Equal(0f, v));
        // 0.3 s outlasts the 0.2 s clips, and each finished voice must be stopped on the device,
        // not just forgotten.
        for (int i = 0; i < 15; i++) World.Step(0.02f);
        Assert.False(src.isPlaying);
        Assert.Equal(2, dev.stopped);
    }

    [Fact]
    public void ClipAtPointCleansUpItsObject()
    {
        AudioSource.PlayClipAtPoint(Beep(0.1f), new Vector3(1, 2, 3));
        Assert.NotNull(GameObject.Find("One shot audio"));
        // 0.4 s is well past the 0.1 s clip, by which time the helper object must have removed
        // itself. The null clip below must simply not throw.
        for (int i = 0; i < 20; i++) World.Step(0.02f);
        Assert.Null(GameObject.Find("One shot audio"));
        AudioSource.PlayClipAtPoint(null, Vector3.Zero);
    }

    sealed class RecordingBackend : IAudioBackend
    {
        public int started, stopped, next = 1;
        public readonly Dictionary<int, float> volumes = new();
        public bool isAvailable => true;
        /// <summary>
        /// The volume is stored under the same number that is returned, since next grows after the
        /// return value is read. Stop removes the entry, so volumes holds the voices still running.
        /// </summary>
        public int Start(AudioClip clip, float volume, bool loop) { started++; volumes[next] = volume; return next++; }
        public void Stop(int voice) { stopped++; volumes.Remove(voice); }
        public void SetPaused(int voice, bool paused) { }
        public void SetVolume(int voice, float volume) => volumes[voice] = volume;
        public void Update() { }
        public void Shutdown() { }
    }
}
