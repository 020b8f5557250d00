using Sideways.Engine;
using Sideways.Vehicle;

namespace Sideways.Game.Models.Cars;

/// <summary>
/// The few values of a car's data table that decide where its wheels hang: mass, weight split,
/// spring rates, travel and tyre sizes. A table that is missing or incomplete is logged and the
/// reference car's values stand in, so the car still stands on its wheels.
/// </summary>
public sealed class SuspensionFigures
{
    public float mass = 1250f, frontShare = 0.52f;
    public float frontRate = 35000f, rearRate = 32000f;
    public float frontTravel = 0.2f, rearTravel = 0.2f;
    public float frontRadius = 0.32f, rearRadius = 0.32f;
    public float frontWidth = 0.225f, rearWidth = 0.245f;

    const float Gravity = 9.81f;

    /// <summary>How far one wheel of an axle sinks into its travel under the car's weight at rest, m.</summary>
    public float StaticCompression(bool front)
    {
        float share = front ? frontShare : 1f - frontShare;
        float load = mass * Gravity * share * 0.5f;
        float rate = front ? frontRate : rearRate;
        float travel = front ? frontTravel : rearTravel;
        return rate > 0f ? MathF.Min(load / rate, travel) : travel;
    }

    public static SuspensionFigures Read(string dataTable)
    {
        var figures = new SuspensionFigures();
        var asset = Resources.LoadText(dataTable);
        if (asset is null)
        {
            Debug.LogError($"Car model: data table \"{dataTable}\" not found; the wheels hang as on the reference car.");
            return figures;
        }
        var t = new CarDataTable(dataTable, asset.text);
        t.Read("body", "weight", ref figures.mass);
        t.Read("body", "weightRepartition", ref figures.frontShare);
        t.Read("suspensions-frontAxle", "suspensionRate", ref figures.frontRate);
        t.Read("suspensions-rearAxle", "suspensionRate", ref figures.rearRate);
        t.Read("suspensions-frontAxle", "suspensionTravel", ref figures.frontTravel);
        t.Read("suspensions-rearAxle", "suspensionTravel", ref figures.rearTravel);
        t.Read("wheels-frontAxle", "radius", ref figures.frontRadius);
        t.Read("wheels-rearAxle", "radius", ref figures.rearRadius);
        t.Read("wheels-frontAxle", "width", ref figures.frontWidth);
        t.Read("wheels-rearAxle", "width", ref figures.rearWidth);
        // the car's own setup reports the same problems again when it loads; one line here is enough
        if (t.errors.Count > 0)
            Debug.LogError($"Car model: {t.errors.Count} problem(s) in \"{dataTable}\", first: {t.errors[0]}");
        return figures;
    }
}
