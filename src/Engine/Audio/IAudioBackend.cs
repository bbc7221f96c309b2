namespace Snackhouse.Engine;

/// <summary>
/// Plays voices on a device. The engine keeps the timing (when a voice ends) itself, so a backend
/// only starts, stops, pauses and sets volumes. Ids are the backend's; 0 means nothing was started.
/// </summary>
public interface IAudioBackend
{
    bool isAvailable { get; }
    int Start(AudioClip clip, float volume, bool loop);
    void Stop(int voice);
    void SetPaused(int voice, bool paused);
    void SetVolume(int voice, float volume);
    /// <summary>Once per frame: restart loops that ran out and similar upkeep.</summary>
    void Update();
    void Shutdown();
}
