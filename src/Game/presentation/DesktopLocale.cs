using System.Globalization;

namespace Snackhouse.Game;

/// <summary>
/// The interface language of the desktop, as a lower-case culture name ("de-de"). The POSIX
/// variables decide, in their order of precedence: LC_ALL, then LC_MESSAGES, then LANG.
/// </summary>
public static class DesktopLocale
{
    static readonly string[] variables = { "LC_ALL", "LC_MESSAGES", "LANG" };

    public static string Current() => From(Environment.GetEnvironmentVariable);

    /// <summary>The language from the first non-empty variable; the system's culture when none is set.</summary>
    public static string From(Func<string, string?> getenv)
    {
        foreach (var v in variables)
        {
            var value = getenv(v);
            if (!string.IsNullOrWhiteSpace(value)) return Normalize(value);
        }
        var installed = CultureInfo.InstalledUICulture.Name;
        return installed.Length > 0 ? installed.ToLowerInvariant() : "en-us";
    }

    /// <summary>"de_DE.UTF-8" → "de-de", "sr_RS@latin" → "sr-rs"; "C" and "POSIX" mean US English.</summary>
    public static string Normalize(string locale)
    {
        var s = locale.Trim();
        int cut = s.IndexOfAny(new[] { '.', '@' });
        if (cut >= 0) s = s[..cut];
        if (s.Length == 0 || s is "C" or "POSIX") return "en-us";
        return s.Replace('_', '-').ToLowerInvariant();
    }
}
