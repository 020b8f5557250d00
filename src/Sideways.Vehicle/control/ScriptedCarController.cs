namespace Sideways.Vehicle;

/// <summary>
/// A controller whose inputs are set from code: test drivers, replays and demo cars write the
/// wanted values (or install a <see cref="driver"/> that is asked once per physics step).
/// </summary>
public sealed class ScriptedCarController : CarController
{
    /// <summary>Asked once per physics step before the inputs are handed over; may change them.</summary>
    public Action<ScriptedCarController>? driver;

    protected override void GetInput(out float throttleInput, out float brakeInput, out float steerInput,
        out float handbrakeInput, out float clutchInput, out bool startEngineInput, out int targetGear)
    {
        driver?.Invoke(this);
        throttleInput = this.throttleInput;
        brakeInput = this.brakeInput;
        steerInput = this.steerInput;
        handbrakeInput = this.handbrakeInput;
        clutchInput = this.clutchInput;
        startEngineInput = this.startEngineInput;
        targetGear = this.targetGear;
    }
}
