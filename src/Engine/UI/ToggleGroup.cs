/*
 * Exclusion works through the toggles' own setters, so each one updates its graphic and listeners
 * itself. A toggle going on calls NotifyToggleOn to switch off the others; one going off first
 * asks IsOnlyOneOn. Only registered toggles are seen.
 */
namespace Snackhouse.Engine;

/// <summary>At most one of its toggles is on; with <see cref="allowSwitchOff"/> false the last one cannot be switched off.</summary>
public sealed class ToggleGroup : Behaviour
{
    public bool allowSwitchOff;
    readonly List<Toggle> toggles = new();

    internal void RegisterToggle(Toggle t) { if (!toggles.Contains(t)) toggles.Add(t); }
    internal void UnregisterToggle(Toggle t) => toggles.Remove(t);

    internal bool IsOnlyOneOn(Toggle t)
    {
        for (int i = 0; i < toggles.Count; i++) if (toggles[i] != t && toggles[i].isOn) return false;
        return t.isOn;
    }

    internal void NotifyToggleOn(Toggle on, bool notify = true)
    {
        for (int i = 0; i < toggles.Count; i++)
        {
            var t = toggles[i];
            if (t == on || !t.isOn) continue;
            if (notify) t.isOn = false; else t.SetIsOnWithoutNotify(false);
        }
    }

    public bool AnyTogglesOn()
    {
        for (int i = 0; i < toggles.Count; i++) if (toggles[i].isOn) return true;
        return false;
    }

    public void SetAllTogglesOff()
    {
        // With allowSwitchOff false the last lit toggle would refuse to go off, so the flag is
        // raised for the loop and then restored.
        bool keep = allowSwitchOff;
        allowSwitchOff = true;
        for (int i = 0; i < toggles.Count; i++) toggles[i].isOn = false;
        allowSwitchOff = keep;
    }
}
