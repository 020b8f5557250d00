using Sideways.Engine;

namespace Sideways.Game;

/// <summary>Plays the menu click when its button is clicked.</summary>
public sealed class PlayBtnSoundOnClick : Component
{
    protected override void Start() => GetComponent<Button>()?.onClick.AddListener(Click);

    static void Click() => Music.PlaySound(0);
}

/// <summary>Plays one sound when its button is clicked.</summary>
public sealed class PlaySoundOnClick : Component
{
    public int soundID;

    protected override void Start() => GetComponent<Button>()?.onClick.AddListener(Click);

    void Click() => Music.PlaySound(soundID);
}

/// <summary>Silences the sound effects while its panel is shown.</summary>
public sealed class MuteSoundsWhileActive : Component
{
    protected override void OnEnable() => Music.SetSoundVolume(0f, false);

    protected override void OnDisable() => Music.SetSoundVolume(Music.IsSoundOn() ? 1f : 0f, true);
}
