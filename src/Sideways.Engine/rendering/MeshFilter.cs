namespace Sideways.Engine;

/// <summary>Holds the mesh that the <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    /// <summary>The mesh (shared: copies of a template draw the same mesh).</summary>
    public Mesh? mesh { get; set; }

    public Mesh? sharedMesh
    {
        get => mesh;
        set => mesh = value;
    }
}
