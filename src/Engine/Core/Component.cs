/*
 * Ties a component to the game object that holds it and forwards tag, transform and lookup calls
 * there, so a search started from a component covers its siblings too. GameObject calls AttachTo
 * once it has the instance and before it announces the component to World. Until then gameObject,
 * and everything here that goes through it, throws, so constructors and field initialisers cannot
 * use them.
 */
namespace Snackhouse.Engine;

/// <summary>A piece of behaviour or data attached to exactly one <see cref="GameObject"/>.</summary>
public abstract class Component : EngineObject
{
    GameObject? owner;

    public GameObject gameObject => owner ?? throw new InvalidOperationException("component is not attached");
    public Transform transform => gameObject.transform;
    public string tag { get => gameObject.tag; set => gameObject.tag = value; }

    /// <summary>
    /// The name is copied at this moment, so renaming the game object later leaves the component's
    /// name as it was.
    /// </summary>
    internal void AttachTo(GameObject go)
    {
        owner = go;
        name = go.name;
    }

    public bool CompareTag(string t) => gameObject.CompareTag(t);
    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren(results, includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
}
