using System.Text.RegularExpressions;

namespace Snackhouse.Game.Tests.Content;

/// <summary>
/// Component types the level scenes already name but the game does not define yet. Only these may
/// be reported as unknown while the scenes load; any other unknown type is a content fault. Empty
/// once every level component exists.
/// </summary>
internal static partial class PendingComponents
{
    public static readonly string[] Types = ["LevelGuide"];

    /// <summary>True when <paramref name="error"/> reports an unknown component type on the list.</summary>
    public static bool IsPending(string error)
    {
        var m = UnknownType().Match(error);
        return m.Success && Types.Contains(m.Groups[1].Value);
    }

    [GeneratedRegex(@"unknown component type '([^']+)'")]
    private static partial Regex UnknownType();
}
