using Sideways.Engine;

namespace Sideways.Game;

/// <summary>Shows a slider's value in a label, in the shortest decimal form (0.5, 12, 0.25).</summary>
public sealed class ShowSliderValTxt : Component
{
    public Text? textVal;

    /// <summary>Bound to the slider's value change.</summary>
    public void UpdateText(float value)
    {
        if (textVal != null) textVal.text = value.ToString(GameData.NumberFormat);
    }
}
