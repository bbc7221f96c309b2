using Snackhouse.Engine;
using Snackhouse.Game.Tests.Content;

namespace Snackhouse.Game.Tests.Faults;

/// <summary>
/// The content fault table: a copy of the real content with one file damaged or removed, booted as
/// the app boots it. A boot scene or panel list that cannot serve is a boot failure with a reason
/// naming the file; a missing or damaged screen is said once and the run goes on from level to level.
/// </summary>
[Collection("World")]
public sealed class ContentFaultTests : IDisposable
{
    readonly string root = Path.Combine(Path.GetTempPath(), "snackhouse-content-fault-" + Guid.NewGuid().ToString("N"));
    string Content => Path.Combine(root, "content");
    string Resource(string path) => Path.Combine(Content, "Resources", path);

    public void Dispose()
    {
        HeadlessHost.ResetProcessState();
        Log.WriteToConsole = true;
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }

    public sealed record Fault(string name, string file, string? content, string? bootError);

    // content null: the file is removed. bootError null: the boot goes on and levels keep ending.
    public static readonly Fault[] Faults =
    [
        new("boot scene empty", "Scenes/Boot.json", "", "the boot scene is empty"),
        new("boot scene bad JSON", "Scenes/Boot.json", "{\"objects\": [", "the boot scene is damaged"),
        new("boot scene missing", "Scenes/Boot.json", null, "the boot scene is missing"),
        new("panel list missing", "UIPanelTypeJson.json", null, "the panel list UIPanelTypeJson is missing"),
        new("panel list bad JSON", "UIPanelTypeJson.json", "{\"panelInfoList\": [{\"panelType\": ", "the panel list UIPanelTypeJson is damaged"),
        new("panel list without WinPanel", "UIPanelTypeJson.json",
            "{\"panelInfoList\":[{\"panelType\":\"JoystickPanel\",\"path\":\"UI/Panel/JoystickPanel\"},{\"panelType\":\"GamePanel\",\"path\":\"UI/Panel/GamePanel\"},{\"panelType\":\"LosePanel\",\"path\":\"UI/Panel/LosePanel\"}]}",
            "does not name WinPanel"),
        new("WinPanel asset missing", "UI/Panel/WinPanel.json", null, null),
        new("LosePanel asset truncated", "UI/Panel/LosePanel.json", "{\"name\": \"LosePanel\", \"comp", null),
        new("GamePanel asset missing", "UI/Panel/GamePanel.json", null, null),
    ];

    public static TheoryData<string> Names()
    {
        var data = new TheoryData<string>();
        foreach (var f in Faults) data.Add(f.name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void ContentFault(string name)
    {
        var f = Faults.Single(x => x.name == name);
        CopyDirectory(ContentFixture.CommittedContent, Content);
        if (f.content is null) File.Delete(Resource(f.file));
        else File.WriteAllText(Resource(f.file), f.content);

        HeadlessHost.Boot(Path.Combine(root, "data"), Content, seed: 5);
        Log.WriteToConsole = false;
        if (f.bootError is not null)
        {
            using var log = new Snackhouse.TestSupport.LogCapture();
            Assert.False(GameBoot.Start());
            Assert.Contains(f.bootError, GameBoot.LastError);
            Assert.Single(log.Errors, e => e.Contains(f.bootError, StringComparison.Ordinal));
            return;
        }

        // The run goes on: the bot ends level after level, and the fault is said once.
        using var soak = LevelSoak.Start(seed: 5);
        // Until the missing screen was needed (a loss for the lose screen), then two more levels.
        bool needsLoss = f.file.Contains("LosePanel", StringComparison.Ordinal);
        while (needsLoss && soak.levelsEnded == soak.wins && soak.levelsEnded < 40)
            Assert.True(soak.PlayUntil(soak.levelsEnded + 1, maxFrames: 60L * 90), $"the run got stuck after {soak.levelsEnded} levels");
        Assert.True(soak.levelsEnded > soak.wins || !needsLoss, "the bot never lost");
        Assert.True(soak.PlayUntil(soak.levelsEnded + 3, maxFrames: 60L * 60 * 6), $"the run got stuck after {soak.levelsEnded} levels");
        var faults = soak.errorLines.Where(e => !PendingComponents.IsPending(e.Key)).ToList();
        var said = Assert.Single(faults, e => e.Key.Contains("cannot be shown", StringComparison.Ordinal));
        Assert.Equal(1, said.Value);
        Assert.Contains(Path.GetFileNameWithoutExtension(f.file), said.Key);
    }

    static void CopyDirectory(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(dir.Replace(from, to, StringComparison.Ordinal));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, file.Replace(from, to, StringComparison.Ordinal));
    }
}
