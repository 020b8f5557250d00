using System.Collections;
using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>Ends the level as crashed when a check finds the car on its roof (five checks a second, game time).</summary>
public sealed class CheckCrash : Component
{
    public const float PollDelay = 0.2f;
    public const string CrashedReason = "TID_CRASHED_CAR";
    // below this the car is tilted more than about 102 degrees from upright
    const double UpsideDownDot = -0.2;

    public Rigidbody? body;
    public LevelManager? levelManager;

    protected override void Start()
    {
        body = GetComponent<Rigidbody>();
        levelManager = GameObject.FindWithTag(Tags.GameManager)?.GetComponent<LevelManager>();
        StartCoroutine(PollUpdsideDown());
    }

    IEnumerator PollUpdsideDown()
    {
        var wait = new WaitForSeconds(PollDelay);
        while (true)
        {
            yield return wait;
            if (IsUpsideDown(transform.up) && levelManager && !levelManager!.gameEnded)
                levelManager.EndLevel(LanguagePack.GetTranslatedString(CrashedReason));
        }
    }

    public static bool IsUpsideDown(Vector3 carUp) => (double)Vector3.Dot(carUp, Vector3.UnitY) < UpsideDownDot;
}
