namespace Snackhouse.Game;

/// <summary>Edge detector for a condition sampled once per frame.</summary>
public class SignedTimer
{
    /// <summary>True only on the update where the condition turned true.</summary>
    public bool IsPressDown;
    /// <summary>True only on the update where the condition turned false.</summary>
    public bool IsPressUp;
    /// <summary>The condition seen at the previous update.</summary>
    public bool lastSate;

    public void OnUpdate(bool state)
    {
        IsPressDown = state && !lastSate;
        IsPressUp = lastSate && !state;
        lastSate = state;
    }
}
