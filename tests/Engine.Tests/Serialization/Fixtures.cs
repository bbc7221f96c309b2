/*
 * Component, asset and value types that the serialization tests save, load and compare. Holder has
 * fields of many kinds, from plain numbers to lists and references, and its Awake records two
 * values so tests can tell when it was woken and what was loaded by then.
 */
using System.Numerics;
using Snackhouse.Engine;

namespace Snackhouse.Engine.Tests.Serialization;

public enum Mood { Calm, Angry, Sleepy }

[Serializable]
public sealed class Stats
{
    public int hp = 3;
    public List<string> tags = new();
    public Vector3 offset;
}

public struct Range2
{
    public float min, max;
}

public sealed class Holder : Behaviour
{
    public float speed;
    public int count;
    public string label = "";
    public bool flag;
    public Mood mood;
    public Vector2 v2;
    public Vector3 v3;
    public Vector4 v4;
    public Quaternion rot = Quaternion.Identity;
    public Color tint = Color.white;
    public List<int> numbers = new();
    public float[] weights = Array.Empty<float>();
    public Stats stats = new();
    public Range2 range;
    public GameObject? target;
    public Holder? peer;
    public Transform? anchor;
    public List<GameObject> group = new();
    public Sample? sample;
    /// <summary>
    /// Private, so SerializeField marks it for saving, and tests reach it through Hidden.
    /// </summary>
    [SerializeField] float hidden;
    [NonSerialized] public int notSaved;
    public float Hidden { get => hidden; set => hidden = value; }

    // What Awake saw: the file's values must all be in place by then.
    [NonSerialized] public float speedAtAwake = -1;
    [NonSerialized] public string? peerLabelAtAwake;
    protected internal override void Awake()
    {
        // Until this runs the field holds -1, which tests read as "never woken".
        speedAtAwake = speed;
        peerLabelAtAwake = peer?.label;
    }
}

public sealed class Sample : Asset { }

public sealed class Marker : Component
{
    public int value;
}
