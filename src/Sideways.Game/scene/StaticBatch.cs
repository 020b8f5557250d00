using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// Marks a tree of objects that never moves: before the first frame its meshes are merged, one
/// draw per material, so a yard full of props costs a handful of draw calls.
/// </summary>
public sealed class StaticBatch : Component
{
    /// <summary>The name of the child that holds the merged meshes.</summary>
    public const string BatchName = "StaticBatch";

    protected override void Start() => Combine(gameObject);

    /// <summary>
    /// Merges the meshes of the active, enabled mesh renderers under <paramref name="root"/> (itself
    /// included) into one mesh per material under a new child, and switches the originals' renderers
    /// off. A mesh that fails its own checks is left as it is. Returns the number of merged meshes.
    /// A merged mesh that would pass 65,536 vertices is split.
    /// </summary>
    public static int Combine(GameObject root)
    {
        var renderers = new List<MeshRenderer>();
        root.GetComponentsInChildren(renderers, false);
        var groups = new Dictionary<Material, List<MeshRenderer>>();
        var order = new List<Material>();
        foreach (var r in renderers)
        {
            var material = r.sharedMaterial;
            var mesh = r.mesh;
            if (!r.enabled || material == null || mesh == null || mesh.vertexCount == 0) continue;
            if (!mesh.Validate(out var problem))
            {
                Debug.LogWarning($"StaticBatch: {problem}; it is drawn on its own.");
                continue;
            }
            if (!groups.TryGetValue(material, out var list))
            {
                groups[material] = list = new List<MeshRenderer>();
                order.Add(material);
            }
            list.Add(r);
        }

        var holder = new GameObject(BatchName, root.transform);
        var toRoot = root.transform.worldToLocalMatrix;
        int made = 0;
        foreach (var material in order)
        {
            var batch = new MeshBatch();
            foreach (var r in groups[material])
            {
                var mesh = r.mesh!;
                if (batch.vertices.Count + mesh.vertexCount > MeshBatch.MaxVertices) made += batch.Emit(holder.transform, material);
                batch.Add(mesh, r.transform.localToWorldMatrix * toRoot);
                r.enabled = false;
            }
            made += batch.Emit(holder.transform, material);
        }
        return made;
    }

    sealed class MeshBatch
    {
        public const int MaxVertices = 65536;
        public readonly List<Vector3> vertices = new();
        readonly List<Vector3> normals = new();
        readonly List<Color> colours = new();
        readonly List<Vector2> uvs = new();
        readonly List<int> triangles = new();

        public void Add(Mesh mesh, Matrix4x4 toRoot)
        {
            int start = vertices.Count;
            var v = mesh.vertices;
            var n = mesh.normals;
            var c = mesh.colors;
            var uv = mesh.uv;
            for (int i = 0; i < v.Length; i++)
            {
                vertices.Add(Vector3.Transform(v[i], toRoot));
                normals.Add(n.Length == v.Length ? Vector3.Normalize(Vector3.TransformNormal(n[i], toRoot)) : Vector3.UnitY);
                colours.Add(c.Length == v.Length ? c[i] : Color.white);
                uvs.Add(uv.Length == v.Length ? uv[i] : Vector2.Zero);
            }
            var t = mesh.triangles;
            // a mirrored transform turns the triangles inside out: flip them back
            bool mirrored = toRoot.GetDeterminant() < 0f;
            for (int i = 0; i + 2 < t.Length; i += 3)
            {
                triangles.Add(start + t[i]);
                triangles.Add(start + (mirrored ? t[i + 2] : t[i + 1]));
                triangles.Add(start + (mirrored ? t[i + 1] : t[i + 2]));
            }
        }

        public int Emit(Transform parent, Material material)
        {
            if (vertices.Count == 0) return 0;
            var go = new GameObject(material.name, parent);
            var mesh = new Mesh
            {
                name = "StaticBatch " + material.name,
                vertices = vertices.ToArray(),
                normals = normals.ToArray(),
                colors = colours.ToArray(),
                uv = uvs.ToArray(),
                triangles = triangles.ToArray(),
            };
            mesh.RecalculateBounds();
            go.AddComponent<MeshFilter>().mesh = mesh;
            go.AddComponent<MeshRenderer>().sharedMaterial = material;
            vertices.Clear();
            normals.Clear();
            colours.Clear();
            uvs.Clear();
            triangles.Clear();
            return 1;
        }
    }
}
