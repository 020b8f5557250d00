/*
 * Checks what the game manager does at start-up and what it keeps afterwards: the language, the
 * wallet and the music. Start builds the manager object and runs one frame, so device and settings
 * values must be in place before it is called. Later calls such as AddCash and SetSceneMusic then
 * act on that running manager, and the tests read the results from its fields, the settings store
 * and the audio source.
 */
using Sideways.Engine;

namespace Sideways.Game.Tests;

public sealed class GameManagerTests : GameTest
{
    /// <summary>
    /// The country BR decides before the language does, so English in BR gives 7 while Portuguese
    /// elsewhere gives 6. A language without a section of its own, such as Japanese, falls back to
    /// 0.
    /// </summary>
    [Theory]
    [InlineData("Portuguese", "BR", 7)]
    [InlineData("Portuguese", "PT", 6)]
    [InlineData("English", "BR", 7)]
    [InlineData("German", "DE", 1)]
    [InlineData("French", "", 2)]
    [InlineData("Italian", "IT", 3)]
    [InlineData("Spanish", "MX", 4)]
    [InlineData("Turkish", "TR", 5)]
    [InlineData("Japanese", "JP", 0)]
    [InlineData("English", "java.lang.ClassNotFoundException", 0)]   // a failed locale query is no country
    public void LanguageSectionFollowsLanguageAndCountry(string language, string country, int index)
    {
        Assert.Equal(index, GameManager.LanguageIndexFor(language, country));
    }

    /// <summary>
    /// The three components share one object, and the single frame lets their start-up code run
    /// before a test looks at the result.
    /// </summary>
    GameManager Start()
    {
        var go = new GameObject("GameManager") { tag = Tags.GameManager };
        var gm = go.AddComponent<GameManager>();
        go.AddComponent<EventManager>();
        go.AddComponent<LevelManager>();
        Frames(1);
        return gm;
    }

    [Fact]
    public void StartUpLoadsTheLanguageOfTheDevice()
    {
        DeviceBridge.systemLanguage = "German";
        DeviceBridge.countryOverride = "AT";
        Start();
        Assert.Equal(1, LanguagePack.currentLanguageID);
        Assert.Equal("Zeit abgelaufen!", LanguagePack.GetTranslatedString("TID_OUT_OF_TIME"));
        Assert.Equal("1.5", 1.5f.ToString());   // the number format uses "."
    }

    [Fact]
    public void BrazilGetsItsOwnPortuguese()
    {
        DeviceBridge.systemLanguage = "English";
        DeviceBridge.countryOverride = "BR";
        Start();
        Assert.Equal(7, LanguagePack.currentLanguageID);
    }

    /// <summary>
    /// The seeded values differ from an empty wallet and from assistance switched on, so the
    /// assertions prove that they were read. AddCash(-200) then shows that a change is written
    /// through: 1200 - 200 = 1000 in the field and in the store.
    /// </summary>
    [Fact]
    public void StartUpStartsTheServicesAndLoadsTheWallet()
    {
        SettingsStore.SetFloat(GameManager.CashKey, 1200f);
        SettingsStore.SetInt(Settings.DriftAssistKey, 0);
        var gm = Start();
        Assert.Equal(1200f, gm.cash);
        Assert.False(MobileCarController.driftAssistance);
        Assert.Equal(37.5f, MobileCarController.tiltMaxAngle);
        Assert.Single(Statistics.statsGameplay);
        Assert.True(SetupUpgradeCar.UpgradeCostPerLevel > 0f);
        Assert.Equal("DontDestroyOnLoad", gm.gameObject.scene!.name);

        gm.AddCash(-200f);
        Assert.Equal(1000f, gm.cash);
        Assert.Equal(1000f, SettingsStore.GetFloat(GameManager.CashKey));
    }

    [Fact]
    public void WalletStartsEmpty()
    {
        Assert.Equal(0f, Start().cash);
    }

    [Fact]
    public void MusicChangesOnlyWhenTheSideOfTheSceneChanges()
    {
        var player = new GameObject("Music");
        var music = player.AddComponent<Music>();
        music.audioMixer = AudioMixer.CreateStandard();
        music.musicAudio = player.AddComponent<AudioSource>();
        music.soundAudio = player.AddComponent<AudioSource>();
        music.clipsMusic.Add(AudioClip.Create("menu", 4410, 1, 44100));
        music.clipsMusic.Add(AudioClip.Create("race", 4410, 1, 44100));
        var gm = Start();
        // Null means silence. Stopping the source before a call therefore tells a restarted clip
        // from one that merely played on.
        string? Playing() => music.musicAudio!.isPlaying ? music.musicAudio.clip!.name : null;

        gm.SetSceneMusic(1);               // first scene after start-up, menu side
        Assert.Equal("menu", Playing());
        gm.SetSceneMusic(5);
        Assert.Equal("race", Playing());
        music.musicAudio!.Stop();
        gm.SetSceneMusic(7);               // still the race side: nothing new
        Assert.Null(Playing());
        gm.SetSceneMusic(1);
        Assert.Equal("menu", Playing());
        music.musicAudio.Stop();
        gm.SetSceneMusic(0);
        Assert.Null(Playing());
        gm.SetSceneMusic(0);               // from scene 0 to scene 0 the menu music starts again
        Assert.Equal("menu", Playing());
    }
}
