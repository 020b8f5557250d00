using Sideways.Engine;
using Sideways.Game.Startup;

namespace Sideways.Game;

/// <summary>
/// An unattended run (the autopilot) goes through the menu like a player would: after a moment on
/// the main page it opens the quick-race page and starts the track on show in Drift mode.
/// </summary>
public sealed class MenuAutopilot : Component
{
    /// <summary>Seconds on the menu before the autopilot starts its race.</summary>
    public const float StartSeconds = 1f;

    public MenuRoot? menuRoot;
    bool started;

    protected override void Update()
    {
        if (started || !QuickStart.autopilot || Time.timeSinceLevelLoad < StartSeconds) return;
        started = true;
        var main = menuRoot ? menuRoot!.MainPanel : null;
        var page = menuRoot ? menuRoot!.QuickRacePanel : null;
        if (!main || !page)
        {
            Debug.LogError("Menu autopilot: the menu has no quick-race page.");
            return;
        }
        if (!page!.gameObject.activeSelf) (GenericPanel.CurrentPanel ?? main!).SwitchTo(page);
        page.GetComponent<GameModeSelect>()?.SelectDrift();
        page.GetComponent<TrackSelect>()?.Play();
    }
}
