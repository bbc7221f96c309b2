using System.Text.RegularExpressions;
using Snackhouse.TestSupport;

namespace Snackhouse.Game.Tests.Core;

public class EventNameSourceTests
{
    // A bus call whose first argument is a string literal: a typo there is a silent no-op at run time.
    static readonly Regex RawName = new(@"Messenger\.\w+(<[^>()]*>)?\(\s*""", RegexOptions.Compiled);

    [Fact]
    public void TheGameNamesBusEventsOnlyThroughTheConstants()
    {
        var src = Path.Combine(TestData.RepoRoot(), "src", "Game");
        var offenders = Directory.GetFiles(src, "*.cs", SearchOption.AllDirectories)
            .SelectMany(f => File.ReadAllLines(f).Select((line, i) => (f, i, line)))
            .Where(x => RawName.IsMatch(x.line))
            .Select(x => $"{Path.GetRelativePath(src, x.f)}:{x.i + 1}: {x.line.Trim()}")
            .ToList();
        Assert.True(offenders.Count == 0, "use ConstDefine.Listener for event names:\n" + string.Join("\n", offenders));
    }
}
