using Sideways.Engine;
using Sideways.Game.Scenes.Tracks;

namespace Sideways.Game.Tests;

/// <summary>Loads a track scene the way the game does (persistent managers, a quick race's rules, the reference car) and runs it headless.</summary>
public sealed class TrackRace
{
    public GameManager game = null!;
    public LevelManager level = null!;
    public HudControl hud = null!;
    public MobileCarController car = null!;
    public Autopilot? pilot;
    public int wallHits;
    public int driftsBanked, driftsLost;

    /// <summary>Creates the persistent objects and registers every track scene.</summary>
    public static TrackRace Prepare()
    {
        var race = new TrackRace();
        var manager = new GameObject("GameManager") { tag = Tags.GameManager };
        race.game = manager.AddComponent<GameManager>();
        var bus = manager.AddComponent<EventManager>();
        race.level = manager.AddComponent<LevelManager>();
        bus.onCarHitBorder += _ => race.wallHits++;
        bus.onCarDriftEnd += (_, ok) =>
        {
            if (ok) race.driftsBanked++;
            else race.driftsLost++;
        };
        TrackBuilder.RegisterAll();
        SceneManager.Register("menu", 1, () => { });
        SceneManager.LoadScene("menu");
        EngineLoop.Frame(0.02f);
        race.level.SelectedCarPrefab = TestTrack.CarTemplate("ReferenceCar");
        race.level.gameMode = GameMode.Drift;
        return race;
    }

    /// <summary>Loads a track scene as a quick race; the start sequence is still running.</summary>
    public void Load(string sceneName)
    {
        LevelManager.SetDefaultData(sceneName);
        SceneManager.LoadScene(sceneName);
        EngineLoop.Frame(0.02f);
        hud = level.hudControl!;
        car = level.playerCar!.GetComponent<MobileCarController>()!;
    }

    /// <summary>Ends the start sequence and lets the autopilot drive until the level ends or <paramref name="seconds"/> of game time pass.</summary>
    public bool Drive(float seconds)
    {
        hud.CompletePrewarm();
        pilot = Autopilot.AttachTo(car.gameObject);
        return EngineLoop.RunUntil(() => level.gameEnded, seconds);
    }
}
