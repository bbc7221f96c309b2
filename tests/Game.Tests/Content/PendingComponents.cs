using System.Text.RegularExpressions;

namespace Snackhouse.Game.Tests.Content;

/// <summary>
/// Component types the level scenes may name before the game defines them. Only these may be
/// reported as unknown while the scenes load; any other unknown type is a content fault. Every level
/// component exists now, so the list is empty and any unknown type fails the content tests.
/// </summary>
internal static partial class PendingComponents
{
    public static readonly string[] Types = [];

    /// <summary>True when <paramref name="error"/> reports an unknown component type on the list.</summary>
    public static bool IsPending(string error)
    {
        var m = UnknownType().Match(error);
        return m.Success && Types.Contains(m.Groups[1].Value);
    }

    [GeneratedRegex(@"unknown component type '([^']+)'")]
    private static partial Regex UnknownType();
}
