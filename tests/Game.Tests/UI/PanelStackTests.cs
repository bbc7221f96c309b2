/*
 * Checks the order in which the panel stack calls its panels and which panel instances it keeps.
 * Templates and a JSON panel list are made in memory and handed out through AssetsLoader.Provider,
 * so UIPanelManager builds its panels without asset files. Each JournalPanel writes its calls into
 * one static journal, which the tests compare as a whole sequence. The constructor resets the
 * world and clears the journal before installing the provider, since both are shared between
 * tests.
 */
using Snackhouse.Engine;
using Snackhouse.Game.Tests.Content;

namespace Snackhouse.Game.Tests.UI;

/// <summary>A panel that writes every call of the stack into a shared journal.</summary>
public sealed class JournalPanel : Behaviour, BasePanel
{
    /// <summary>
    /// Static, so panels made from different templates write into one sequence; World.Reset is not
    /// relied on to empty it, the test constructor clears it.
    /// </summary>
    public static readonly List<string> journal = new();
    public string label = "";
    [NonSerialized] public int note;
    public Transform trans => transform;
    public void OnEnter() { gameObject.SetActive(true); journal.Add(label + ".OnEnter"); }
    public void OnPause() => journal.Add(label + ".OnPause");
    public void OnResume() => journal.Add(label + ".OnResume");
    public void OnExit() { gameObject.SetActive(false); journal.Add(label + ".OnExit"); }
}

[Collection("World")]
public class PanelStackTests : IDisposable
{
    readonly Dictionary<string, GameObject> templates = new();
    string listJson = "";

    public PanelStackTests()
    {
        World.Reset();
        JournalPanel.journal.Clear();
        Panels("A", "B", "C", "GamePanel");
        // The lambda reads listJson and templates when it is called, so a test may call Panels
        // again and the next manager sees the new list. An unknown path or type gives null.
        AssetsLoader.Provider = (path, type) =>
            type == typeof(string) && path == "UIPanelTypeJson" ? listJson
            : type == typeof(GameObject) && templates.TryGetValue(path, out var t) ? t : null;
    }

    public void Dispose() => World.Reset();

    void Panels(params string[] names)
    {
        // Panels("A", "B") gives two entries, with the paths Test/A and Test/B. Repeated names are
        // kept, which the duplicate test needs.
        listJson = "{\"panelInfoList\":[" + string.Join(",", names.Select(n => $"{{\"panelType\":\"{n}\",\"path\":\"Test/{n}\"}}")) + "]}";
        foreach (var n in names)
        {
            // A repeated name gets a second list entry but shares its template.
            if (templates.ContainsKey("Test/" + n)) continue;
            var go = new GameObject(n);
            // Templates stay inactive, so an active panel in a test shows that OnEnter ran.
            go.SetActive(false);
            go.AddComponent<JournalPanel>().label = n;
            EngineObject.DontDestroyOnLoad(go); // templates outlive the scene loads of a test
            templates["Test/" + n] = go;
        }
    }

    static UIPanelManager M => UIPanelManager.Instance;

    [Fact]
    public void FirstPushEntersAndPausesNobody()
    {
        var p = M.PushPanel("A");
        Assert.Equal(new[] { "A.OnEnter" }, JournalPanel.journal);
        Assert.True(((JournalPanel)p!).gameObject.activeSelf);
        Assert.Same(M.CanvasTransform, p.trans.parent);
        Assert.Equal("CanvasTransform", M.CanvasTransform.gameObject.name);
    }

    [Fact]
    public void PushPushPop()
    {
        M.PushPanel("A");
        M.PushPanel("B");
        M.PopPanel();
        Assert.Equal(new[] { "A.OnEnter", "A.OnPause", "B.OnEnter", "B.OnExit", "A.OnResume" }, JournalPanel.journal);
    }

    [Fact]
    public void TenPopsOnThreePanels()
    {
        M.PushPanel("A");
        M.PushPanel("B");
        M.PushPanel("C");
        JournalPanel.journal.Clear();
        // Three pops empty the stack; the other seven must do nothing, which the five journal
        // entries confirm.
        for (int i = 0; i < 10; i++) M.PopPanel();
        Assert.Equal(new[] { "C.OnExit", "B.OnResume", "B.OnExit", "A.OnResume", "A.OnExit" }, JournalPanel.journal);
        Assert.Equal(0, M.StackCount);
    }

    [Fact]
    public void PushingAPanelTwiceKeepsOneInstanceTwiceOnTheStack()
    {
        var first = M.PushPanel("GamePanel");
        var second = M.PushPanel("GamePanel");
        Assert.Same(first, second);
        Assert.Equal(2, M.StackCount);
        Assert.Single(M.CanvasTransform.Children);
        // The one instance is both the top and the panel below it, so it receives OnExit and then
        // OnResume.
        M.PopPanel();
        Assert.Equal(new[] { "GamePanel.OnEnter", "GamePanel.OnPause", "GamePanel.OnEnter", "GamePanel.OnExit", "GamePanel.OnResume" }, JournalPanel.journal);
        Assert.Equal(1, M.StackCount);
    }

    [Fact]
    public void AnUnknownNameLeavesTheStackAsItWas()
    {
        using var log = new LogCapture();
        M.PushPanel("A");
        Assert.Null(M.PushPanel("Nope"));
        Assert.Equal(1, M.StackCount);
        // A is paused before the unknown name is found out, so its OnPause is in the journal
        // although the count stays 1.
        Assert.Equal(new[] { "A.OnEnter", "A.OnPause" }, JournalPanel.journal);
        Assert.Contains(log.Errors, e => e.Contains("'Nope'"));
    }

    [Fact]
    public void PanelsSurviveSceneLoadsWithTheirState()
    {
        SceneManager.RegisterScene("one", static _ => { });
        SceneManager.RegisterScene("two", static _ => { });
        HeadlessHost.LoadScene("one");
        var a = (JournalPanel)M.PushPanel("A")!;
        a.note = 42;
        HeadlessHost.LoadScene("two");
        // The same instance comes back, and the count is 2 because the entry pushed before the
        // scene load is still on the stack.
        var again = (JournalPanel)M.PushPanel("A")!;
        Assert.Same(a, again);
        Assert.Equal(42, again.note);
        Assert.Equal(2, M.StackCount);
    }

    [Fact]
    public void ARepeatedPanelNameFailsEveryTimeAndNoManagerIsKept()
    {
        Panels("A", "B", "A");
        // A failed creation must not leave a half-built manager behind: Existing stays null and
        // the second access throws again.
        Assert.Throws<InvalidOperationException>(() => UIPanelManager.Instance);
        Assert.Null(UIPanelManager.Existing);
        var e = Assert.Throws<InvalidOperationException>(() => UIPanelManager.Instance);
        Assert.Contains("'A'", e.Message);
        Panels("A", "B");
        Assert.NotNull(UIPanelManager.Instance);
    }

    [Fact]
    public void GetPanelDoesNotTouchTheStack()
    {
        var a = M.GetPanel("A");
        Assert.Same(a, M.GetPanel("A"));
        Assert.Equal(0, M.StackCount);
        Assert.Empty(JournalPanel.journal);
    }
}
