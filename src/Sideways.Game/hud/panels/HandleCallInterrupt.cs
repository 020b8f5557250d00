using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// On the in-race HUD panel: when the window loses focus (or the system pauses the game) while the
/// race is the current panel, goes back to the HUD's back panel, the pause panel.
/// </summary>
public sealed class HandleCallInterrupt : Component
{
    public GenericPanel? hudPanel;

    protected override void Awake() => hudPanel ??= GetComponent<GenericPanel>();

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus) Interrupt();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) Interrupt();
    }

    void Interrupt()
    {
        if (hudPanel && GenericPanel.CurrentPanel == hudPanel) hudPanel!.Back();
    }
}
