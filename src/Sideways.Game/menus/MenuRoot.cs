using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// The main menu's registry of its panels. Pages that later screens add (garage, career, settings)
/// take their places here, so a button anywhere in the menu can reach them through
/// <see cref="instance"/>.
/// </summary>
public sealed class MenuRoot : Component
{
    public static MenuRoot? instance;

    /// <summary>Set when the career should open at the next event; read by the career screens.</summary>
    public static bool toNextEvent;

    public GenericPanel? MainPanel, CareerPanel, EventPanel, SeriesPanel, CongratulationsPanel;
    public GenericPanel? QuickRacePanel, QuitPanel;
    public AudioSource? BuySound;

    public static void NextEvent() => toNextEvent = true;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
