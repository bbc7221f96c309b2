/*
 * Runs a minimal panel through creation, enter, pause, resume and exit, and compares the steps it
 * noted with the expected order. Make builds the object tree and its bind list by hand, then adds
 * the panel last, because creation runs at that moment and needs the button bound. The world is
 * static state, so the constructor boots a headless host, Dispose resets it, and the "World"
 * collection keeps test classes from running side by side.
 */
using Snackhouse.Engine;
using Snackhouse.Game.MyUI;

namespace Snackhouse.Game.Tests.UI;

/// <summary>A panel on the common base that notes its own steps.</summary>
public sealed class NotingPanel : PanelBase
{
#pragma warning disable CS0649
    [NonSerialized] public Button? m_Btn_Go;
#pragma warning restore CS0649
    [NonSerialized] public readonly List<string> notes = new();
    [NonSerialized] public int clicks;
    protected override void OnCreate()
    {
        notes.Add("create:" + (m_Btn_Go is not null));
        m_Btn_Go?.onClick.AddListener(() => clicks++);
    }
    protected override void Entered() => notes.Add("enter:" + gameObject.activeSelf);
    protected override void Exited() => notes.Add("exit:" + gameObject.activeSelf);
}

[Collection("World")]
public class PanelBaseTests : IDisposable
{
    public PanelBaseTests() => HeadlessHost.Boot(TestDataFolder.Path, null, 1);
    public void Dispose() => World.Reset();

    static NotingPanel Make()
    {
        var root = new GameObject("NotingPanel", rect: true);
        var btn = new GameObject("Btn_Go", rect: true);
        btn.transform.SetParent(root.transform, false);
        btn.AddComponent<Button>();
        var list = root.AddComponent<UIBindList>();
        // The bind list is built from the panel type and the tree, so Btn_Go must already be a
        // child of root.
        list.bindComponents = UIBinder.BuildBindList(typeof(NotingPanel), root.transform);
        return root.AddComponent<NotingPanel>();
    }

    [Fact]
    public void BindsOnCreationStartsHiddenAndShowsOnlyBetweenEnterAndExit()
    {
        var p = Make();
        Assert.Equal(new[] { "create:True" }, p.notes);
        Assert.False(p.gameObject.activeSelf);
        Assert.Same(p.transform, p.trans);

        p.OnEnter();
        // Pausing and resuming neither hide the panel nor add a note, so the final list holds
        // three entries.
        p.OnPause();
        p.OnResume();
        Assert.True(p.gameObject.activeSelf);
        Assert.True(p.IsShown);
        p.OnExit();
        Assert.False(p.gameObject.activeSelf);
        Assert.False(p.IsShown);
        // Own entry steps run on a shown node, own exit steps before it hides.
        Assert.Equal(new[] { "create:True", "enter:True", "exit:True" }, p.notes);
    }
}
