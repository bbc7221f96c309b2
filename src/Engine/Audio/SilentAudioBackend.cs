namespace Snackhouse.Engine;

/// <summary>No device: nothing is heard, but voices still last as long as their clips.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public static readonly SilentAudioBackend Instance = new();
    public bool isAvailable => false;
    public int Start(AudioClip clip, float volume, bool loop) => 0;
    public void Stop(int voice) { }
    public void SetPaused(int voice, bool paused) { }
    public void SetVolume(int voice, float volume) { }
    public void Update() { }
    public void Shutdown() { }
}
