using Sideways.Engine;

namespace Sideways.Game;

/// <summary>A mode button of the quick-race page; its own image shows whether its mode is current.</summary>
public sealed class GameModeSelectBtn : Component
{
    public GameModeSelect? gameModeSelect;
    public GameMode gameMode;
    public Color selectedColor = new(1f, 0.45f, 0.12f, 1f);
    public Color unselectedColor = new(0.2f, 0.22f, 0.27f, 1f);
    public Image? imgComp;

    /// <summary>Text ID of the line that explains this mode (empty: none).</summary>
    public string descriptionID = "";

    Action? onClick;

    protected override void Awake()
    {
        imgComp = GetComponent<Image>();
        onClick = OnClick;
        GetComponent<Button>()?.onClick.AddListener(onClick);
    }

    void OnClick()
    {
        if (gameModeSelect) gameModeSelect!.Select(this);
    }

    public void ShowSelected(bool show)
    {
        if (imgComp) imgComp!.color = show ? selectedColor : unselectedColor;
    }
}
