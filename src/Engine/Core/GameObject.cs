using System.Numerics;

namespace Snackhouse.Engine;

/// <summary>A node of the scene: a name, tag, layer, active flag, a transform and components.</summary>
public sealed class GameObject : EngineObject
{
    internal readonly List<Component> components;
    internal bool activeSelfFlag = true;
    internal bool activeInHierarchyFlag;   // lifecycle state: true once Awake/OnEnable ran for this activation
    internal Scene? sceneRef;

    public string tag = "Untagged";
    int layerValue;

    public Transform transform { get; }

    public GameObject(string name = "GameObject") : this(name, false) { }

    /// <param name="rect">true for UI objects, which carry a <see cref="RectTransform"/>.</param>
    public GameObject(string name, bool rect, params Type[] componentTypes) : this(name, rect, (Transform?)null)
    {
        foreach (var t in componentTypes) AddComponent(t);
    }

    /// <summary>
    /// Made straight under <paramref name="parent"/> (local values kept, as SetParent(parent, false)):
    /// a child never enters its scene's root list only to be searched out of it again.
    /// </summary>
    /// <param name="componentRoom">room for this many components besides the transform (a scene file says how many).</param>
    internal GameObject(string name, bool rect, Transform? parent, int componentRoom = 3)
    {
        components = new List<Component>(componentRoom + 1);
        this.name = name;
        transform = rect ? new RectTransform() : new Transform();
        transform.AttachTo(this);
        components.Add(transform);
        if (parent is not null) transform.AttachUnder(parent);
        World.OnObjectCreated(this);
    }

    public GameObject(string name, params Type[] componentTypes) : this(name, false, componentTypes) { }

    public int layer
    {
        get => layerValue;
        set => layerValue = value is >= 0 and < 32 ? value : throw new ArgumentOutOfRangeException(nameof(value), "layers are 0..31");
    }

    public bool activeSelf => activeSelfFlag;
    public bool activeInHierarchy => activeInHierarchyFlag;
    public Scene? scene => transform.root.gameObject.sceneRef;

    public bool CompareTag(string t) => string.Equals(tag, t, StringComparison.Ordinal);

    public void SetActive(bool value)
    {
        if (activeSelfFlag == value || destroyed) return;
        activeSelfFlag = value;
        World.RefreshActivation(this);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type");
        if (typeof(Transform).IsAssignableFrom(type))
            throw new ArgumentException("a game object has exactly one transform");
        var c = ComponentReserve.Take(type) ?? (Component)Activator.CreateInstance(type)!;
        c.AttachTo(this);
        components.Add(c);
        World.OnComponentAdded(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        var list = components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.destroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        foreach (var c in components)
            if (c is T t && !c.destroyed) results.Add(t);
    }

    public T[] GetComponents<T>() where T : class
    {
        var l = new List<T>();
        GetComponents(l);
        return l.ToArray();
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveBySelfFlags()) return null;
        return FindInChildren<T>(includeInactive);
    }

    T? FindInChildren<T>(bool includeInactive) where T : class
    {
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in transform.children)
        {
            var go = child.gameObject;
            if (!includeInactive && !go.activeSelfFlag) continue;
            var found = go.FindInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        if (includeInactive || ActiveBySelfFlags()) CollectInChildren(results, includeInactive);
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var l = new List<T>();
        if (includeInactive || ActiveBySelfFlags()) CollectInChildren(l, includeInactive);
        return l.ToArray();
    }

    /// <summary>
    /// Active by the flags of this object and its parents. Same as activeInHierarchy once awake, but
    /// also right while a scene or copy is being built (nothing is awake yet then).
    /// </summary>
    internal bool ActiveBySelfFlags()
    {
        for (var t = transform; t is not null; t = t.parent)
            if (!t.gameObject.activeSelfFlag) return false;
        return !destroyed;
    }

    internal void CollectInChildren<T>(List<T> results, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeSelfFlag) return;
        foreach (var c in components)
            if (c is T t && !c.destroyed) results.Add(t);
        foreach (var child in transform.children)
            child.gameObject.CollectInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>The first active object with that name in the loaded scenes.</summary>
    public static GameObject? Find(string name) => SceneManager.FindObjectByName(name);

    public static GameObject? FindWithTag(string tag) => SceneManager.FindObjectByTag(tag);

    public static GameObject[] FindGameObjectsWithTag(string tag) => SceneManager.FindObjectsByTag(tag);

    /// <summary>Finds the component on the copy that stands where <paramref name="original"/> stands in <paramref name="sourceRoot"/>.</summary>
    internal Component GetComponentAtSamePath(Component original, GameObject sourceRoot)
    {
        var path = new List<int>();
        for (var t = original.transform; t != sourceRoot.transform; t = t.parent!)
            path.Add(t.GetSiblingIndex());
        var node = transform;
        for (int i = path.Count - 1; i >= 0; i--) node = node.GetChild(path[i]);
        int idx = original.gameObject.components.IndexOf(original);
        return node.gameObject.components[idx];
    }

    public Vector3 Position => transform.position;
}
