namespace Snackhouse.Engine;

/// <summary>
/// A small procedural animation: channels that offset named bones from their rest pose as functions
/// of the clip's normalized time, looping or one-shot, with events at normalized times.
/// </summary>
[Serializable]
public sealed class PoseClip : Asset
{
    /// <summary>Seconds for one play of the clip.</summary>
    public float length = 1f;
    public bool loop = true;
    public List<PoseChannel> channels = new();
    public List<PoseClipEvent> events = new();

    public PoseClip() { }

    public PoseClip(string name, float length, bool loop)
    {
        this.name = name;
        this.length = length;
        this.loop = loop;
    }

    public PoseClip Channel(string bone, PoseProperty property, PoseWave wave, float amplitude, float cycles = 1f, float phase = 0f, float baseValue = 0f)
    {
        channels.Add(new PoseChannel { bone = bone, property = property, wave = wave, amplitude = amplitude, cycles = cycles, phase = phase, baseValue = baseValue });
        return this;
    }

    public PoseClip Event(float normalizedTime, string functionName)
    {
        events.Add(new PoseClipEvent { normalizedTime = normalizedTime, functionName = functionName });
        return this;
    }

    internal float SafeLength => length > 1e-4f ? length : 1e-4f;
}
