/*
 * Hides the pages in tabs and dims their buttons, then shows and highlights the one picked, so at
 * most one page is visible; a button and its page share one index.
 */
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>Shows one page of the settings panel at a time; opening it shows the first page.</summary>
public sealed class SettingsTabs : Component
{
    public List<Button> tabButtons = new();
    public List<GameObject> tabs = new();
    public Color selectedColor = Color.white;
    public Color unselectedColor = new(0.6f, 0.6f, 0.6f, 1f);
    public int selectedID;

    protected override void OnEnable() => SelectTab(0);

    public void SelectTab(int tabIdToSelect)
    {
        foreach (var tab in tabs) if (tab) tab.SetActive(false);
        foreach (var button in tabButtons) Paint(button, unselectedColor);
        // A negative index stops here, leaving no page shown.
        if (tabIdToSelect < 0) return;
        // Each list has its own bounds check, so their lengths may differ.
        if (tabIdToSelect < tabButtons.Count) Paint(tabButtons[tabIdToSelect], selectedColor);
        if (tabIdToSelect < tabs.Count && tabs[tabIdToSelect]) tabs[tabIdToSelect].SetActive(true);
    }

    static void Paint(Button? button, Color color)
    {
        var image = button ? button!.GetComponent<Image>() : null;
        if (image) image!.color = color;
    }
}
