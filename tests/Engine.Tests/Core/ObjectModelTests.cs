/*
 * Checks how objects are copied, searched for, and carried through scene loads. RefHolder offers
 * fields that a copy must take over, remap or leave alone, and notes what it saw in Awake;
 * TagMarker is a bare search target. The scene tests register builder callbacks, load them at once
 * or through the next World.Step, and look at who survived and when objects woke. World, the
 * Awoken list and the Probe journal are static, so the constructor resets all three before each
 * test.
 */
using System.Numerics;
using Snackhouse.Engine;

namespace Snackhouse.Engine.Tests.Core;

public class RefHolder : Behaviour
{
    public int count = 1;
    public GameObject? other;
    public RefHolder? peer;
    public List<Transform> list = new();
    /// <summary>
    /// Private, yet copied because of the attribute; the test reaches it through Hidden.
    /// </summary>
    [SerializeField] int hidden = 2;
    public int Hidden { get => hidden; set => hidden = value; }
    [NonSerialized] public int notSaved = 7;
    /// <summary>
    /// Not copied, so a copy counts only its own Awake calls and not those of its source.
    /// </summary>
    [NonSerialized] public int awakeCount;
    /// <summary>
    /// Taken inside Awake, which shows whether the pose was already set by then.
    /// </summary>
    [NonSerialized] public Vector3 positionAtAwake;
    public static readonly List<RefHolder> Awoken = new();
    protected internal override void Awake() { awakeCount++; positionAtAwake = transform.position; Awoken.Add(this); }
}

public class TagMarker : Component { public int value; }

[Collection("World")]
public class ObjectModelTests
{
    public ObjectModelTests()
    {
        World.Reset();
        Log.WriteToConsole = false;
        RefHolder.Awoken.Clear();
        Probe.Journal.Clear();
    }

    static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        return go;
    }

    [Fact]
    public void InstantiateCopiesSavedFieldsAndRemapsReferencesIntoTheCopy()
    {
        var outside = new GameObject("outside");
        var root = new GameObject("root");
        var kid = Child(root, "kid");
        var h = root.AddComponent<RefHolder>();
        var kh = kid.AddComponent<RefHolder>();
        h.count = 5;
        h.Hidden = 9;
        h.notSaved = 99;
        h.other = outside;
        h.peer = kh;
        h.list.Add(kid.transform);
        h.list.Add(outside.transform);
        // A reference from child up to root, so remapping is checked in both directions.
        kh.other = root;
        h.enabled = false;

        // Passing a component copies its whole object with all children and returns the matching
        // component of the copy.
        var copy = EngineObject.Instantiate(h);
        Assert.NotSame(h, copy);
        Assert.Equal("root", copy.gameObject.name);
        Assert.Equal(5, copy.count);
        Assert.Equal(9, copy.Hidden);
        Assert.Equal(7, copy.notSaved);                  // field initialiser, not the source value
        Assert.Same(outside, copy.other);                // outside the tree: kept
        var copyKid = copy.transform.Find("kid")!;
        Assert.NotSame(kid.transform, copyKid);
        Assert.Same(copyKid.GetComponent<RefHolder>(), copy.peer);   // inside: the copy
        Assert.Same(copyKid, copy.list[0]);
        Assert.Same(outside.transform, copy.list[1]);
        Assert.NotSame(h.list, copy.list);
        Assert.Same(copy.gameObject, copyKid.GetComponent<RefHolder>()!.other);
        Assert.False(copy.enabled);
        Assert.Equal(1, copy.awakeCount);                // woken once, after its fields were set
    }

    [Fact]
    public void InstantiateWithPoseSetsItBeforeAwake()
    {
        var template = new GameObject("t");
        // An inactive template gives an inactive copy, so Awake waits until SetActive below.
        template.SetActive(false);
        template.AddComponent<RefHolder>();
        var parent = new GameObject("p");
        parent.transform.position = new Vector3(10, 0, 0);
        var copy = EngineObject.Instantiate(template, new Vector3(1, 2, 3), Quaternion.Identity, parent.transform);
        Assert.False(copy.activeSelf);
        copy.SetActive(true);
        var h = copy.GetComponent<RefHolder>()!;
        Assert.Equal(new Vector3(1, 2, 3), h.positionAtAwake);
        Assert.Same(parent.transform, copy.transform.parent);
        // The pose passed in is in world space: x = 1 under a parent at x = 10 gives a local x of
        // -9.
        Assert.Equal(new Vector3(-9, 2, 3), copy.transform.localPosition);

        var active = new GameObject("a");
        active.AddComponent<RefHolder>();
        // An active copy wakes inside Instantiate itself, so the pose has to be in place before
        // the call returns.
        var c2 = EngineObject.Instantiate(active, new Vector3(4, 5, 6), Quaternion.Identity);
        Assert.Equal(new Vector3(4, 5, 6), c2.GetComponent<RefHolder>()!.positionAtAwake);
    }

    [Fact]
    public void IncludeInactiveSearches()
    {
        var root = new GameObject("root");
        var on = Child(root, "on");
        var off = Child(root, "off");
        var under = Child(off, "under");
        on.AddComponent<TagMarker>().value = 1;
        under.AddComponent<TagMarker>().value = 2;
        // "under" keeps its own active flag but is now inactive through its parent, so the default
        // searches must skip it.
        off.SetActive(false);

        Assert.Single(root.GetComponentsInChildren<TagMarker>());
        Assert.Equal(2, root.GetComponentsInChildren<TagMarker>(includeInactive: true).Length);
        Assert.Null(off.GetComponentInChildren<TagMarker>());
        Assert.Equal(2, off.GetComponentInChildren<TagMarker>(true)!.value);
        Assert.Empty(under.GetComponentsInChildren<TagMarker>());   // active self, inactive parent
        Assert.Single(EngineObject.FindObjectsOfType<TagMarker>());
        Assert.Equal(2, EngineObject.FindObjectsOfType<TagMarker>(true).Count);
        Assert.Equal(1, EngineObject.FindObjectOfType<TagMarker>()!.value);
        Assert.Null(GameObject.Find("under"));
        Assert.Same(on, GameObject.Find("on"));
        under.tag = "Player";
        Assert.Null(GameObject.FindWithTag("Player"));
        off.SetActive(true);
        Assert.Same(under, GameObject.FindWithTag("Player"));
    }

    [Fact]
    public void ScenesLoadInSingleModeAndKeepSurvivors()
    {
        GameObject? built = null;
        SceneManager.RegisterScene("one", s => { built = new GameObject("in-one"); built.AddComponent<Probe>(); });
        SceneManager.RegisterScene("two", s => new GameObject("in-two"));
        SceneManager.LoadSceneImmediate("one");
        // Kept apart from built, which the builder would overwrite if scene "one" were built
        // again.
        var first = built!;
        var survivor = new GameObject("survivor");
        var survivorKid = Child(survivor, "kid");
        EngineObject.DontDestroyOnLoad(survivorKid);     // the root goes along
        var doomed = new GameObject("doomed");

        SceneManager.LoadScene("one");
        SceneManager.LoadScene("two");                    // same frame: only the last one loads
        Assert.False(doomed.IsDestroyed);                 // nothing happens before the next frame
        int loads = 0;
        SceneManager.sceneLoaded += s => loads++;
        // The requested load happens inside this frame. One sceneLoaded call shows that the second
        // request replaced the first instead of queuing behind it.
        World.Step(0.016f);
        Assert.Equal(1, loads);
        Assert.Equal("two", SceneManager.GetActiveScene().name);
        Assert.True(doomed.IsDestroyed);
        Assert.True(first.IsDestroyed);
        Assert.Contains("in-one.OnDestroy", Probe.Journal);
        Assert.False(survivor.IsDestroyed);
        Assert.False(survivorKid.IsDestroyed);
        Assert.NotNull(GameObject.Find("in-two"));
        Assert.Null(GameObject.Find("in-one"));
        Assert.Same(survivorKid, GameObject.Find("kid"));
    }

    [Fact]
    public void UnknownSceneIsLoggedAndIgnored()
    {
        var go = new GameObject("stay");
        int errors = Log.ErrorCount;
        SceneManager.LoadScene("nowhere");
        World.Step(0.016f);
        // The count covers both the request and the frame after it: one error in all, and the
        // current objects stay.
        Assert.Equal(errors + 1, Log.ErrorCount);
        Assert.False(go.IsDestroyed);
    }

    [Fact]
    public void SceneBuildWakesObjectsAfterAllFieldsAreSet()
    {
        RefHolder? seen = null;
        int countAtAwake = -1;
        SceneManager.RegisterScene("s", scene =>
        {
            var go = new GameObject("x");
            seen = go.AddComponent<RefHolder>();
            // Outside a build AddComponent would already have woken it; in a scene builder waking
            // waits until the callback is done, so the 42 set below is in place by then.
            Assert.Equal(0, seen.awakeCount);
            seen.count = 42;
            var kid = Child(go, "kid");
            kid.AddComponent<RefHolder>();
        });
        SceneManager.sceneLoaded += _ => countAtAwake = seen!.count;
        SceneManager.LoadSceneImmediate("s");
        Assert.Equal(1, seen!.awakeCount);
        Assert.Equal(42, countAtAwake);
        // "x" and its child each woke exactly once.
        Assert.Equal(2, RefHolder.Awoken.Count);
    }

    [Fact]
    public void ChangesToAwakeObjectsDuringABuildAreNotLost()
    {
        var survivor = new GameObject("survivor");
        EngineObject.DontDestroyOnLoad(survivor);
        var p = survivor.AddComponent<Probe>();
        RefHolder? added = null;
        SceneManager.RegisterScene("s", _ =>
        {
            // The survivor was awake before the build. Switching it off and on again while waking
            // is held back must still leave it active and enabled.
            p.enabled = false;
            p.enabled = true;
            // A component added to an already awake object must also be woken when the build ends,
            // and only once.
            added = survivor.AddComponent<RefHolder>();
        });
        SceneManager.LoadSceneImmediate("s");
        Assert.True(p.isActiveAndEnabled);
        Assert.Equal(1, added!.awakeCount);
        Assert.True(added.isActiveAndEnabled);
    }
}
