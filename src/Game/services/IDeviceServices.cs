namespace Snackhouse.Game;

public enum DevicePlatform { Desktop, Android, IPhonePlayer }

/// <summary>Vibration, system language, the platform kind and the browser.</summary>
public interface IDeviceServices
{
    DevicePlatform Platform { get; }
    /// <summary>The interface culture name, e.g. "en-US" or "zh-CN".</summary>
    string CultureName { get; }
    void InitVibration();
    void VibrateHeavy();
    /// <summary>Opens an http(s) address with the system opener; anything else is refused.</summary>
    bool OpenUrl(string url);
}
