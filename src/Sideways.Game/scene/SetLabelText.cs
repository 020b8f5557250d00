using Sideways.Engine;

namespace Sideways.Game;

/// <summary>Fills its label with the translation of a fixed text once, before the first frame.</summary>
public sealed class SetLabelText : Component
{
    public string stringID = "";
    public Text? label;

    protected override void Awake() => label = GetComponent<Text>();

    protected override void Start()
    {
        if (label != null) label.text = LanguagePack.GetTranslatedString(stringID);
    }
}
