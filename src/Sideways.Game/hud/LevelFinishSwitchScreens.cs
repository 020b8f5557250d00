using Sideways.Engine;

namespace Sideways.Game;

/// <summary>Shows the result panel that fits how the level ended: quick race or championship, won or lost.</summary>
public sealed class LevelFinishSwitchScreens : Component
{
    public GameObject? championship, champWin, champLoose;
    public GameObject? QRace, QRaceWin, QRaceLoose;

    public void ChampionshipEnd(bool isVictory) => Show(championship, champWin, champLoose, QRace, isVictory);

    public void QuickRaceEnd(bool isVictory) => Show(QRace, QRaceWin, QRaceLoose, championship, isVictory);

    static void Show(GameObject? panel, GameObject? win, GameObject? lose, GameObject? other, bool isVictory)
    {
        panel?.SetActive(true);
        other?.SetActive(false);
        win?.SetActive(isVictory);
        lose?.SetActive(!isVictory);
    }
}
