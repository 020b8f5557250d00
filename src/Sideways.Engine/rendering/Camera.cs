using System.Numerics;

namespace Sideways.Engine;

/// <summary>What a camera draws behind the scene.</summary>
public enum CameraClearFlags { Skybox, SolidColor, Depth, Nothing }

/// <summary>
/// A perspective view of the scene from its object, looking along the object's forward (−Z), with
/// the object's up. Enabled cameras are drawn in increasing <see cref="depth"/>, each into its
/// <see cref="rect"/> of the window (normalised, origin top left): a later camera with a small
/// rectangle is a picture in the picture. <c>Depth</c> and <c>Nothing</c> both keep what earlier
/// cameras drew.
/// </summary>
public sealed class Camera : Component
{
    internal static readonly List<Camera> active = new();

    /// <summary>Vertical field of view in degrees, kept within 1…179.</summary>
    public float fieldOfView
    {
        get => fov;
        set => fov = float.IsNaN(value) ? 60f : Math.Clamp(value, 1f, 179f);
    }

    float fov = 60f;

    public float nearClipPlane { get; set; } = 0.3f;
    public float farClipPlane { get; set; } = 1000f;
    public CameraClearFlags clearFlags { get; set; } = CameraClearFlags.Skybox;
    public Color backgroundColor { get; set; } = new(0.19f, 0.30f, 0.47f);
    public float depth { get; set; }
    public Rect rect { get; set; } = new(0f, 0f, 1f, 1f);

    /// <summary>Width over height of the camera's part of the window.</summary>
    public float aspect
    {
        get
        {
            float w = rect.width * Screen.width, h = rect.height * Screen.height;
            return h > 0f ? w / h : 1f;
        }
    }

    /// <summary>The camera tagged "MainCamera" that is enabled on an active object, else the enabled camera of least depth.</summary>
    public static Camera? main
    {
        get
        {
            Camera? best = null;
            for (int i = 0; i < active.Count; i++)
            {
                var c = active[i];
                if (c.CompareTag("MainCamera")) return c;
                if (best == null || c.depth < best.depth) best = c;
            }
            return best;
        }
    }

    /// <summary>The enabled cameras on active objects.</summary>
    public static IReadOnlyList<Camera> allCameras => active;

    /// <summary>The camera being drawn (null outside drawing).</summary>
    public static Camera? current { get; internal set; }

    /// <summary>World to camera space (camera looks down −Z), at the drawn pose.</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var world = DrawPose.WorldMatrix(transform);
            var position = world.Translation;
            var forward = Vector3.Normalize(Vector3.TransformNormal(-Vector3.UnitZ, world));
            var up = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitY, world));
            return Matrix4x4.CreateLookAt(position, position + forward, up);
        }
    }

    public Matrix4x4 projectionMatrix =>
        Matrix4x4.CreatePerspectiveFieldOfView(fov * MathX.Deg2Rad, aspect, nearClipPlane, farClipPlane);

    /// <summary>
    /// A world point in window pixels (origin top left, y down) with z the distance in front of the
    /// camera; z ≤ 0 means the point is behind it.
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var view = Vector3.Transform(world, worldToCameraMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1f), projectionMatrix);
        float z = -view.Z;
        if (MathF.Abs(clip.W) < 1e-6f) return new Vector3(0f, 0f, z);
        float nx = clip.X / clip.W, ny = clip.Y / clip.W;
        var r = rect;
        float px = (r.x + (nx * 0.5f + 0.5f) * r.width) * Screen.width;
        float py = (r.y + (0.5f - ny * 0.5f) * r.height) * Screen.height;
        return new Vector3(px, py, z);
    }

    protected internal override void OnEnable() => RenderRegistry.Add(active, this);

    protected internal override void OnDisable()
    {
        RenderRegistry.Remove(active, this);
    }
}
