using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// Shows its label's English text until the language pack is loaded, then the translation of
/// <see cref="stringID"/> (kept as it is when the pack has no such text). Made for the screens
/// that are up before the pack is, such as the splash; it switches itself off once it has run.
/// </summary>
public sealed class TranslatedLabel : Component
{
    public string stringID = "";
    /// <summary>Written after the translation, e.g. a key hint in brackets.</summary>
    public string suffix = "";
    Text? label;

    /// <summary>Puts a <see cref="TranslatedLabel"/> on <paramref name="label"/>'s object.</summary>
    public static Text On(Text label, string stringID, string suffix = "")
    {
        var translated = label.gameObject.AddComponent<TranslatedLabel>();
        translated.stringID = stringID;
        translated.suffix = suffix;
        translated.Apply();
        return label;
    }

    protected override void Awake() => label = GetComponent<Text>();

    protected override void Update() => Apply();

    void Apply()
    {
        label ??= GetComponent<Text>();
        if (label == null || LanguagePack.StringTranslations == null) return;
        if (LanguagePack.StringTranslations.TryGetValue(stringID, out var text)) label.text = text + suffix;
        enabled = false;
    }
}
