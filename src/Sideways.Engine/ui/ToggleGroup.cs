namespace Sideways.Engine;

/// <summary>
/// Makes its toggles exclusive: switching one on switches the others off. Unless
/// <see cref="allowSwitchOff"/>, the last toggle that is on cannot be switched off (by a click or
/// by code) until another one goes on.
/// </summary>
public sealed class ToggleGroup : Component
{
    public bool allowSwitchOff;

    readonly List<Toggle> toggles = new();

    internal void Register(Toggle t)
    {
        if (!toggles.Contains(t)) toggles.Add(t);
    }

    internal void Unregister(Toggle t) => toggles.Remove(t);

    public bool AnyTogglesOn()
    {
        for (int i = 0; i < toggles.Count; i++)
            if (toggles[i].isOn) return true;
        return false;
    }

    internal int CountOn()
    {
        int n = 0;
        for (int i = 0; i < toggles.Count; i++)
            if (toggles[i].isOn) n++;
        return n;
    }

    /// <summary>The first toggle of the group that is on, or null.</summary>
    public Toggle? ActiveToggle()
    {
        for (int i = 0; i < toggles.Count; i++)
            if (toggles[i].isOn) return toggles[i];
        return null;
    }

    public void SetAllTogglesOff(bool sendCallback = true)
    {
        bool keep = allowSwitchOff;
        allowSwitchOff = true;
        for (int i = 0; i < toggles.Count; i++)
            if (sendCallback) toggles[i].isOn = false;
            else toggles[i].SetIsOnWithoutNotify(false);
        allowSwitchOff = keep;
    }

    internal void NotifyToggleOn(Toggle on, bool sendCallback)
    {
        for (int i = 0; i < toggles.Count; i++)
        {
            var t = toggles[i];
            if (t == on || !t.isOn) continue;
            t.SetFromGroup(false, sendCallback);
        }
    }
}
