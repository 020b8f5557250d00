namespace Sideways.Engine;

/// <summary>
/// Draws the mesh of the <see cref="MeshFilter"/> on its object with its material, at the object's
/// drawn pose (<see cref="DrawPose"/>). Opaque materials are drawn first, blended ones afterwards
/// from back to front by the distance of their object.
/// </summary>
public sealed class MeshRenderer : Renderer
{
    internal static readonly List<MeshRenderer> active = new();

    MeshFilter? filter;

    /// <summary>The mesh drawn: the one of this object's mesh filter.</summary>
    public Mesh? mesh
    {
        get
        {
            if (filter is null || !filter || !ReferenceEquals(filter.gameObject, gameObject)) filter = GetComponent<MeshFilter>();
            return filter?.mesh;
        }
    }

    /// <summary>The active renderers; the backend reads this list, nobody else changes it.</summary>
    public static IReadOnlyList<MeshRenderer> all => active;

    protected internal override void OnEnable() => RenderRegistry.Add(active, this);

    protected internal override void OnDisable() => RenderRegistry.Remove(active, this);
}
