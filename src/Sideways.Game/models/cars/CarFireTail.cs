using Sideways.Engine;
using Sideways.Vehicle;

namespace Sideways.Game;

/// <summary>
/// Exhaust flames: sits on an object under the car and fires its particle systems once per gear
/// change, when the engine turns faster than twice its idle speed.
/// </summary>
public sealed class CarFireTail : Component
{
    public Drivetrain? drivetrain;
    public bool playedEffects;
    ParticleSystem[] effects = Array.Empty<ParticleSystem>();

    protected override void Awake()
    {
        drivetrain = GetComponentInParent<Drivetrain>();
        effects = GetComponentsInChildren<ParticleSystem>(true);
    }

    // a car assembled after this component was added finds its drivetrain here
    protected override void Start() => drivetrain ??= GetComponentInParent<Drivetrain>();

    protected override void Update()
    {
        var d = drivetrain;
        if (d == null) return;
        if (!d.changingGear)
        {
            playedEffects = false;
            return;
        }
        if (playedEffects || d.rpm <= d.minRPM * 2f) return;
        for (int i = 0; i < effects.Length; i++) effects[i].Play(false);
        playedEffects = true;
    }
}
