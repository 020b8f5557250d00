using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// A marker that goes away once the car stands in it square to it: a car collider in its trigger
/// volume whose rotation's quaternion dot product with this object's lies strictly inside ±0.1.
/// </summary>
public sealed class DisableOnCarEnter : Component
{
    public const float AlignmentWindow = 0.1f;

    protected override void OnTriggerStay(Collider other)
    {
        if (!other.gameObject.CompareTag(Tags.CarCollider)) return;
        float dot = Quaternion.Dot(other.transform.rotation, transform.rotation);
        if (dot > -AlignmentWindow && dot < AlignmentWindow) gameObject.SetActive(false);
    }
}
