using Sideways.Engine;

namespace Sideways.Game;

/// <summary>Moves its object under the player's car ("OffsetPivot"), keeping its own local pose, so it rides along.</summary>
public sealed class AttachToCar : Component
{
    public const string PivotName = "OffsetPivot";

    protected override void Start()
    {
        var car = GameObject.FindWithTag(Tags.Car);
        var pivot = car != null ? car.transform.Find(PivotName) : null;
        if (pivot == null)
        {
            Debug.LogWarning($"AttachToCar: '{gameObject.name}' found no car with a child \"{PivotName}\"; it stays where it is.");
            return;
        }
        transform.SetParent(pivot, false);
    }
}
