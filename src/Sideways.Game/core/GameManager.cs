using System.Globalization;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// The persistent manager: fixes the number format, picks the language and loads the language pack,
/// starts the class-wide services, keeps the player's cash (saved at every change) and switches
/// between menu and gameplay music when the side of the scene changes.
/// </summary>
public sealed class GameManager : Component
{
    public const string CashKey = "playerCash";
    public const string LanguagePackResource = "gameTexts";
    public const int MenuMusic = 0;
    public const int GameplayMusic = 1;

    public float cash;
    public int previousLevelId = 2;

    // device language name → section of the language pack, in matching order
    static readonly (string language, int index)[] languageIndices =
    {
        ("German", 1), ("French", 2), ("Italian", 3), ("Spanish", 4), ("Turkish", 5), ("Portuguese", 6),
    };
    const int BrazilianPortuguese = 7;

    protected override void Awake()
    {
        var culture = CultureInfo.GetCultureInfo("en-US");
        CultureInfo.CurrentCulture = culture;
        CultureInfo.CurrentUICulture = culture;
        CultureInfo.DefaultThreadCurrentCulture = culture;
        InitializeLanguage();
        SceneManager.sceneLoaded += OnSceneChange;
    }

    protected override void OnDestroy() => SceneManager.sceneLoaded -= OnSceneChange;

    protected override void Start()
    {
        DontDestroyOnLoad(gameObject);
        Statistics.Initialize(GetComponent<EventManager>()!, GetComponent<LevelManager>()!);
        Settings.Load();
        SetupUpgradeCar.Initialize();
        GraphicsQuality.Initialize();
        cash = SettingsStore.GetFloat(CashKey, 0f);
    }

    /// <summary>Adds (or, negative, spends) cash and saves the new amount at once.</summary>
    public void AddCash(float additionalCash)
    {
        if (!float.IsFinite(additionalCash))
        {
            Debug.LogError($"GameManager: refused to add {additionalCash} to the wallet; the cash stays {cash}.");
            return;
        }
        cash += additionalCash;
        SettingsStore.SetFloat(CashKey, cash);
    }

    /// <summary>The device locale's two-letter country code; the text of the error when the query fails.</summary>
    public static string getCountry()
    {
        try
        {
            return DeviceBridge.GetCountry();
        }
        catch (Exception e)
        {
            return e.Message;
        }
    }

    /// <summary>The language-pack section for a device language and country; Brazil wins over the language.</summary>
    public static int LanguageIndexFor(string systemLanguage, string country)
    {
        if (country == "BR") return BrazilianPortuguese;
        foreach (var (language, index) in languageIndices)
            if (systemLanguage == language) return index;
        return 0;
    }

    public void InitializeLanguage()
    {
        int index = LanguageIndexFor(DeviceBridge.systemLanguage, getCountry());
        var asset = Resources.LoadText(LanguagePackResource);
        if (asset == null)
        {
            Debug.LogError($"Language pack \"{LanguagePackResource}\" is missing; texts show their IDs.");
            return;
        }
        using var stream = new MemoryStream(asset.bytes, writable: false);
        LanguagePack.Create(stream, index);
    }

    void OnSceneChange(Scene scene, LoadSceneMode mode) => SetSceneMusic(scene.buildIndex);

    /// <summary>Music changes only when the game crosses between the menu side (0, 1) and the race side (2 on).</summary>
    public void SetSceneMusic(int level)
    {
        int prev = previousLevelId;
        if (level >= 2 && prev <= 1) Music.PlayMusic(GameplayMusic);
        else if (level <= 1 && (prev >= 2 || prev == 0)) Music.PlayMusic(MenuMusic);
        previousLevelId = level;
    }
}
