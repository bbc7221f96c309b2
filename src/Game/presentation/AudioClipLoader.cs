namespace Snackhouse.Game;

/// <summary>
/// Lets <see cref="Resources"/> load sounds: "Audios/eat1" reads Audios/eat1.wav (or .ogg). Registered
/// once, the first time the audio manager is used.
/// </summary>
internal static class AudioClipLoader
{
    static bool registered;

    public static void EnsureRegistered()
    {
        if (registered) return;
        registered = true;
        Resources.RegisterLoader<AudioClip>(full =>
        {
            var wav = full + ".wav";
            if (File.Exists(wav)) return AudioClip.FromWav(File.ReadAllBytes(wav), Path.GetFileName(full));
            var ogg = full + ".ogg";
            if (File.Exists(ogg)) return AudioClip.FromOgg(File.ReadAllBytes(ogg), Path.GetFileName(full));
            return null;
        }, ".wav", ".ogg");
    }
}
