using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game.Scenes.Tracks;

/// <summary>Keeps the rain emitter above the camera, so the drops fall wherever the player looks.</summary>
public sealed class RainFollow : Component
{
    public float height = 14f;
    public float ahead = 10f;

    protected override void LateUpdate()
    {
        var camera = Camera.main;
        if (camera == null) return;
        var t = camera.transform;
        var forward = t.forward;
        forward.Y = 0f;
        transform.position = t.position + forward * ahead + new Vector3(0f, height, 0f);
    }
}
