/*
 * Finds the label on its own object in Awake, then looks up the translation in Start and puts it
 * into the pattern.
 */
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>Fills its label once with a translated text set into a pattern ("{0}:" and the like).</summary>
public sealed class SetLabelTextWithAdd : Component
{
    public string stringID = "";
    public string addedSigns = "{0}";
    public Text? label;

    protected override void Awake() => label = GetComponent<Text>();

    protected override void Start()
    {
        if (label == null) return;
        string translated = LanguagePack.GetTranslatedString(stringID);
        try
        {
            // The pattern is the format string: "{0}:" with "Score" gives "Score:". An index above
            // 0 or an unclosed brace throws FormatException.
            label.text = string.Format(GameData.NumberFormat, addedSigns, translated);
        }
        catch (FormatException)
        {
            Debug.LogWarning($"SetLabelTextWithAdd: '{gameObject.name}' has the broken pattern \"{addedSigns}\"; it shows the plain text.");
            label.text = translated;
        }
    }
}
