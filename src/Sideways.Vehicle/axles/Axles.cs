using Sideways.Engine;

namespace Sideways.Vehicle;

/// <summary>The car's axle set: front and rear, each with its wheels.</summary>
public sealed class Axles : Component
{
    public Axle frontAxle = new() { maxSteeringAngle = 35f };

    public Axle rearAxle = new() { powered = true, handbrakeFrictionTorque = 3000f };

    /// <summary>Every wheel, front axle first, then rear, each left to right.</summary>
    public int CollectWheels(List<Wheel> into)
    {
        into.Clear();
        Add(frontAxle, into);
        Add(rearAxle, into);
        return into.Count;
    }

    static void Add(Axle axle, List<Wheel> into)
    {
        foreach (var w in axle.wheels)
            if (w is not null)
                into.Add(w);
    }
}
