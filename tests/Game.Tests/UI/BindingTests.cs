/*
 * Checks how widgets are tied to a panel's fields by name, first on a small hand-made tree and
 * then on the panels built from the content folder. The small tree comes from Asset, and a
 * UIBindList on its root carries the components that GetBindComponents hands to the fields. The
 * list and the fields are matched by position, so their order matters throughout.
 */
using Snackhouse.Engine;
using Snackhouse.Game.MyUI;
using Snackhouse.Game.Tests.Content;

namespace Snackhouse.Game.Tests.UI;

/// <summary>
/// The panel under test: three of its fields point at one node, and notBound lacks the m_ prefix,
/// so the binder must leave it null.
/// </summary>
public sealed class BoundPanel : Behaviour
{
#pragma warning disable CS0649
    [NonSerialized] public RectTransform? m_Trans_Title;
    [NonSerialized] public Animator? m_NewAnim_Hero;
    [NonSerialized] public RectTransform? m_Trans_Hero;
    [NonSerialized] public RectTransform? m_Rect_Hero;
    [NonSerialized] public RectTransform? notBound;
#pragma warning restore CS0649
}

[Collection("World")]
public class BindingTests : IDisposable
{
    public BindingTests() => World.Reset();
    /// <summary>
    /// One test points the content root at real content, so it is put back here along with the
    /// world.
    /// </summary>
    public void Dispose() { World.Reset(); ContentFolders.Root = ""; }

    static GameObject Node(string name, Transform? parent)
    {
        // The node needs a RectTransform, because most of the bound fields have that type.
        var go = new GameObject(name, rect: true);
        if (parent is not null) go.transform.SetParent(parent, false);
        return go;
    }

    static (GameObject root, GameObject hero) Asset()
    {
        var root = Node("BoundPanel", null);
        Node("Trans_Title", root.transform);
        Node("Plain", root.transform);
        var hero = Node("NewAnim_Trans_Rect_Hero", root.transform);
        hero.AddComponent<Animator>();
        return (root, hero);
    }

    [Fact]
    public void BoundFieldsFollowTheNamingRuleInDeclarationOrder()
    {
        Assert.Equal(new[] { "m_Trans_Title", "m_NewAnim_Hero", "m_Trans_Hero", "m_Rect_Hero" },
            UIBinder.BoundFields(typeof(BoundPanel)).Select(f => f.Name));
        Assert.Empty(UIBinder.BoundNames("Plain"));
        // Each prefix is paired with the last part of the name: Img and Btn both go with child.
        Assert.Equal(new[] { ("Img", "Img_child"), ("Btn", "Btn_child") }, UIBinder.BoundNames("Img_Btn_child"));
    }

    [Fact]
    public void OneNodeBindsSeveralKindsAndTheListFillsEveryField()
    {
        var (root, hero) = Asset();
        var list = root.AddComponent<UIBindList>();
        // The list must be filled before GetBindComponents runs, since that call reads it from the
        // root.
        list.bindComponents = UIBinder.BuildBindList(typeof(BoundPanel), root.transform);
        var panel = root.AddComponent<BoundPanel>();

        Assert.Equal(4, UIBinder.GetBindComponents(panel, root.transform));
        Assert.Equal("Trans_Title", panel.m_Trans_Title!.gameObject.name);
        Assert.Same(hero.GetComponent<Animator>(), panel.m_NewAnim_Hero);
        Assert.Same(hero.transform, panel.m_Trans_Hero);
        Assert.Same(hero.transform, panel.m_Rect_Hero);
        Assert.Null(panel.notBound);
    }

    [Fact]
    public void MissingAndMistypedWidgetsStayEmptyAndAreLogged()
    {
        var (root, hero) = Asset();
        var list = root.AddComponent<UIBindList>();
        // Read against the declaration order: slot 0 offers an Animator to m_Trans_Title (wrong
        // type), slots 1 and 2 fit, and m_Rect_Hero has no slot 3. Hence two bound fields and two
        // logged errors.
        list.bindComponents = new List<Component?> { hero.GetComponent<Animator>(), hero.GetComponent<Animator>(), hero.transform };
        var panel = root.AddComponent<BoundPanel>();
        using var log = new LogCapture();
        Assert.Equal(2, UIBinder.GetBindComponents(panel, root.transform));
        Assert.Null(panel.m_Trans_Title);
        Assert.NotNull(panel.m_NewAnim_Hero);
        Assert.Null(panel.m_Rect_Hero);
        Assert.Contains(log.Errors, e => e.Contains("m_Trans_Title") && e.Contains("Animator"));
        Assert.Contains(log.Errors, e => e.Contains("m_Rect_Hero") && e.Contains("missing"));
    }

    [Fact]
    public void AnUnknownPrefixIsReportedWithNodeAndPrefix()
    {
        var (root, _) = Asset();
        Node("Bogus_Img_Star", root.transform);
        root.AddComponent<UIBindList>();
        using var log = new LogCapture();
        UIBinder.GetBindComponents(root.AddComponent<BoundPanel>(), root.transform);
        Assert.Contains(log.Errors, e => e.Contains("'Bogus_Img_Star'") && e.Contains("'Bogus'"));
    }

    [Fact]
    public void TheBuiltPanelsBindTheirWidgetsAndTheJoystickPanelIsMadeOnce()
    {
        ContentFolders.Root = ContentFixture.CommittedContent;
        using var log = new LogCapture();
        var game = (GamePanel)UIPanelManager.Instance.PushPanel(UIPanelType.GamePanel)!;
        Assert.Equal("Rect_DownGroup", game.StartScreen!.gameObject.name);
        Assert.Equal("Btn_Play", game.PlayButton!.gameObject.name);
        Assert.Same(game.StartScreen.transform, game.PlayButton.transform.parent);
        Assert.Equal("Level 1", game.LevelLabel!.text);
        Assert.DoesNotContain(log.Errors, e => e.Contains("GamePanel"));

        var joy = UIPanelManager.Instance.PushPanel(UIPanelType.JoystickPanel);
        Assert.Same(joy, UIPanelManager.Instance.PushPanel(UIPanelType.JoystickPanel));
        Assert.Same(joy, JoystickPanel.Instance);
        Assert.NotNull(JoystickPanel.Instance.joystick);
        // Reading the property twice must give one joystick, not a new one for each read.
        Assert.Same(JoystickPanel.Instance.joystick, JoystickPanel.Instance.joystick);
    }
}
