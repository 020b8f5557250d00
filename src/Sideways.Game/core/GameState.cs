/*
 * Puts static fields shared across the game back to fixed starting values by plain assignment, so
 * rules or references left by one run do not leak into the next. A new static that a run changes
 * needs its own line here.
 */
using Sideways.Game.Models.Cars;
using Sideways.Game.Startup;

namespace Sideways.Game;

/// <summary>The class-wide state of the rules, back to what a fresh process has (headless runs and tests).</summary>
internal static class GameState
{
    /// <summary>
    /// Assigns no per-level counters such as score and lap; LevelManager clears those itself when a
    /// scene loads.
    /// </summary>
    public static void ResetStatics()
    {
        // These six values repeat LevelManager's field initialisers, so change both together.
        LevelManager.lapGoal = 4;
        LevelManager.timerGoal = 120f;
        // A new list, because SetChampionshipData points this field at the championship's own
        // stage list, which clearing in place would empty.
        LevelManager.starsRequirements = new List<float> { 100f, 200f, 300f };
        LevelManager.isChampionship = false;
        LevelManager.championship = null;
        LevelManager.stageId = 0;

        LanguagePack.numLanguages = 0;
        LanguagePack.currentLanguageID = -1;
        LanguagePack.StringTranslations = null;

        GenericPanel.CurrentPanel = null;
        BriefingScreen.autoConfirmSeconds = -1f;

        MobileCarController.useAccelerometer = true;
        MobileCarController.tiltMaxAngle = 0f;
        MobileCarController.driftAssistance = false;
        MobileCarController.driftAssistStr = 0f;
        MobileCarController.driftAssistIntenstityCap = 0f;
        MobileCarController.useThrottleSliderForTilt = false;

        GraphicsQuality.currentQualityLevel = -1;
        Music.instance = null;

        Statistics.statsGameplay = new List<StatGameplay>();
        Statistics.eventManager = null;
        Statistics.levelManager = null;

        // choices of the menus, the loading screens and the tool scenes that a run leaves behind
        Loading.toMenu = true;
        LoadingScene.loadingMethod = null;
        LoadingScene.loadingOperation = null;
        MenuRoot.instance = null;
        MenuRoot.toNextEvent = false;
        CameraFollow.rollAgainstTilt = false;
        Skidmarks.maxMarks = Skidmarks.DefaultMaxMarks;
        CarGallery.shownCar = null;
        CarGallery.fromBehind = false;
        CarGallery.fromCameraPlace = null;
    }
}
