using System.Diagnostics;
using System.Globalization;
using Snackhouse.Engine;

namespace Snackhouse.Game;

/// <summary>
/// Device services of the desktop. A vibration is raised as <see cref="Vibrated"/>, which the camera
/// shows as a short shake; addresses open with the system opener, passed as an argument, never through a shell.
/// </summary>
public sealed class LocalDeviceServices : IDeviceServices
{
    public DevicePlatform Platform => DevicePlatform.Desktop;
    public string CultureName => CultureInfo.CurrentUICulture.Name;
    public int VibrationCount { get; private set; }

    public static event Action? Vibrated;

    public void InitVibration() { }

    public void VibrateHeavy()
    {
        VibrationCount++;
        Vibrated?.Invoke();
    }

    public bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            Log.Warning($"refusing to open '{url}': only http and https addresses are opened");
            return false;
        }
        try
        {
            var psi = new ProcessStartInfo(OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open")
            {
                UseShellExecute = false,
            };
            psi.ArgumentList.Add(uri.AbsoluteUri);
            using var _ = Process.Start(psi);
            return true;
        }
        catch (Exception e)
        {
            Log.Warning($"cannot open {uri.AbsoluteUri}: {e.Message}");
            return false;
        }
    }
}
