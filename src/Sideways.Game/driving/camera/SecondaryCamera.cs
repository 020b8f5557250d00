using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>A camera that hovers five metres above an object and turns slowly with it.</summary>
public sealed class SecondaryCamera : Component
{
    public const float Height = 5f;

    public GameObject? objectToFollow;
    public float rotationSpeed = 2f;

    protected override void Update()
    {
        if (objectToFollow == null) return;
        var followed = objectToFollow.transform;
        transform.position = followed.position + new Vector3(0f, Height, 0f);
        transform.rotation = MathX.Slerp(transform.rotation, followed.rotation, rotationSpeed * Time.deltaTime);
    }
}
