namespace Snackhouse.Engine;

/// <summary>One laid-out line of a text: a range of its characters and its width.</summary>
public struct TextLine
{
    public int start;
    public int length;
    public float width;
}
