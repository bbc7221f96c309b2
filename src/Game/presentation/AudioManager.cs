namespace Snackhouse.Game;

/// <summary>Sounds by id through a small pool of sources, and music with a fade.</summary>
public class AudioManager : Singleton<AudioManager>
{
    public void PlaySound(int id, Action? action = null) { }
    public void PlayMusic(int id, bool loop = true) { }
    public void Play3dSound(int id, Vector3 position) { }
    public void ChangeMusicVolume(float volume) { }
    public void ChangeSoundVolume(float volume) { }
}
