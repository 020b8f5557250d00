using Sideways.Engine;

namespace Sideways.Game.Startup;

/// <summary>
/// One logo panel of the splash scene: shown fully, faded out over the last second before the final
/// 0.2 s, then it hands over to the next panel.
/// </summary>
public sealed class Logo : Component
{
    const float FadeStartBeforeEnd = 1.2f;
    const float HiddenTail = 0.2f;

    public Image? logoSprite;
    public GameObject? nextPanel;
    public float duration = 4f;
    public float timer;

    /// <summary>The group whose opacity follows the logo's (its text and picture), if any.</summary>
    public CanvasGroup? group;

    protected override void Start() => SetOpacity(0f);

    protected override void Update()
    {
        float opacity = timer > duration - FadeStartBeforeEnd ? duration - timer - HiddenTail : 1f;
        SetOpacity(Math.Clamp(opacity, 0f, 1f));
        timer += Time.deltaTime;
        if (timer > duration)
        {
            if (nextPanel) nextPanel!.SetActive(true);
            gameObject.SetActive(false);
        }
    }

    void SetOpacity(float alpha)
    {
        if (logoSprite) logoSprite!.SetAlpha(alpha);
        if (group) group!.alpha = alpha;
    }
}

/// <summary>The splash scene's component: creates the persistent objects from the start-up template.</summary>
public sealed class Splash : Component
{
    public Text? loadingLabel;

    protected override void Start() => Load();

    public void Load() => ResourceList.CreatePersistentObjects();
}

/// <summary>Wipes all saved data: music and sound switched back on, then every key of the store deleted.</summary>
public sealed class ResetGameData : Component
{
    public Toggle? musicToggle;
    public Toggle? audioToggle;

    public void Reset()
    {
        if (musicToggle) musicToggle!.isOn = true;
        if (audioToggle) audioToggle!.isOn = true;
        SettingsStore.DeleteAll();
    }
}
