using System.Numerics;
using System.Runtime.InteropServices;
using static Raylib_cs.Raylib;
using RlMesh = Raylib_cs.Mesh;

namespace Sideways.Engine.Raylib;

/// <summary>
/// The uploaded copy of an engine mesh. Uploaded once; when the engine mesh changes, a dynamic mesh
/// with the same vertex and index counts gets only its changed buffers rewritten in place, anything
/// else is uploaded again. Meshes of more than 65,536 vertices (beyond 16-bit indices) are drawn
/// from an unindexed copy. A mesh whose buffers do not fit together is logged once and not drawn.
/// </summary>
internal sealed class GpuMesh
{
    public RlMesh mesh;
    bool uploaded;
    bool indexed;
    int vertexCount, indexCount;
    Sideways.Engine.Mesh.Channels present;
    bool dynamic;
    int seenVersion = -1;
    bool invalid;

    /// <summary>Whole uploads (new GPU buffers) since start: a mesh that did not change must add none.</summary>
    public static long uploadCount { get; private set; }
    // shared by every mesh and grown to the largest seen: a mesh first drawn mid-race (skid marks,
    // smoke) is then uploaded without allocating (all drawing happens on the one window thread)
    static Color32[] colorScratch = Array.Empty<Color32>();
    static ushort[] indexScratch = Array.Empty<ushort>();

    /// <summary>Sphere around the vertices in the mesh's own space (for choosing the lights that reach it), measured when first asked for after the positions changed.</summary>
    public Vector3 localCentre
    {
        get
        {
            MeasureIfMoved();
            return centre;
        }
    }

    public float localRadius
    {
        get
        {
            MeasureIfMoved();
            return radius;
        }
    }

    Vector3 centre;
    float radius;
    // the positions the sphere is still to be measured from (the array only: this copy must not keep its mesh alive)
    Vector3[]? moved;

    /// <summary>Whether there is anything to draw.</summary>
    public bool drawable => uploaded && !invalid && mesh.VertexCount > 0;

    /// <summary>The uploaded mesh, refreshed from the engine mesh if it changed. Allocates only when it uploads anew.</summary>
    public static GpuMesh? Get(Sideways.Engine.Mesh source)
    {
        if (source.backendData is not GpuMesh gpu)
        {
            gpu = new GpuMesh();
            source.backendData = gpu;
            GpuResources.Track(source, gpu);
        }
        gpu.Refresh(source);
        return gpu.drawable ? gpu : null;
    }

    void Refresh(Sideways.Engine.Mesh source)
    {
        if (seenVersion == source.version) return;
        seenVersion = source.version;
        var changed = source.changed;
        source.changed = Sideways.Engine.Mesh.Channels.None;

        // indices already checked against as many vertices need no second look (a dynamic mesh
        // rewritten every frame would otherwise go through all of them each frame)
        bool indicesChecked = uploaded && !invalid && (changed & Sideways.Engine.Mesh.Channels.Indices) == 0 &&
                              source.vertexCount == vertexCount && source.indexCount == indexCount;
        string problem = "";
        if (!(indicesChecked && ChannelsFit(source)) && !source.Validate(out problem))
        {
            if (!invalid) Debug.LogError($"Not drawn: {problem}");
            invalid = true;
            return;
        }
        invalid = false;
        int n = source.vertexCount, ni = source.indexCount;
        if (n == 0 || ni == 0)
        {
            Unload();
            return;
        }

        var nowPresent = Present(source);
        if ((changed & Sideways.Engine.Mesh.Channels.Positions) != 0 || !uploaded) moved = source.vertices;
        bool fitsInPlace = uploaded && dynamic && source.isDynamic && indexed && n == vertexCount && ni == indexCount &&
                           nowPresent == present;
        if (fitsInPlace) UpdateInPlace(source, changed);
        else Upload(source, nowPresent);
    }

    static Sideways.Engine.Mesh.Channels Present(Sideways.Engine.Mesh m)
    {
        var c = Sideways.Engine.Mesh.Channels.Positions | Sideways.Engine.Mesh.Channels.Indices;
        if (m.normals.Length > 0) c |= Sideways.Engine.Mesh.Channels.Normals;
        if (m.tangents.Length > 0) c |= Sideways.Engine.Mesh.Channels.Tangents;
        if (m.colors.Length > 0) c |= Sideways.Engine.Mesh.Channels.Colors;
        if (m.uv.Length > 0) c |= Sideways.Engine.Mesh.Channels.Uv;
        return c;
    }

    void UpdateInPlace(Sideways.Engine.Mesh source, Sideways.Engine.Mesh.Channels changed)
    {
        const Sideways.Engine.Mesh.Channels P = Sideways.Engine.Mesh.Channels.Positions, N = Sideways.Engine.Mesh.Channels.Normals,
            T = Sideways.Engine.Mesh.Channels.Tangents, C = Sideways.Engine.Mesh.Channels.Colors, U = Sideways.Engine.Mesh.Channels.Uv,
            I = Sideways.Engine.Mesh.Channels.Indices;
        if ((changed & P) != 0) UpdateMeshBuffer(mesh, RlMesh.VboIdIndexVertices, (ReadOnlySpan<Vector3>)source.vertices, 0);
        if ((changed & N) != 0 && (present & N) != 0) UpdateMeshBuffer(mesh, RlMesh.VboIdIndexNormals, (ReadOnlySpan<Vector3>)source.normals, 0);
        if ((changed & T) != 0 && (present & T) != 0) UpdateMeshBuffer(mesh, RlMesh.VboIdIndexTangents, (ReadOnlySpan<Vector4>)source.tangents, 0);
        if ((changed & U) != 0 && (present & U) != 0) UpdateMeshBuffer(mesh, RlMesh.VboIdIndexTexCoords, (ReadOnlySpan<Vector2>)source.uv, 0);
        if ((changed & C) != 0 && (present & C) != 0)
        {
            var colors = Colors(source.colors);
            UpdateMeshBuffer(mesh, RlMesh.VboIdIndexColors, (ReadOnlySpan<Color32>)colors, 0);
        }
        if ((changed & I) != 0)
        {
            var indices = Indices(source);
            UpdateMeshBuffer(mesh, RlMesh.VboIdIndexIndices, (ReadOnlySpan<ushort>)indices, 0);
        }
    }

    unsafe void Upload(Sideways.Engine.Mesh source, Sideways.Engine.Mesh.Channels nowPresent)
    {
        // the old buffers go, but the version just taken stays: forgetting it uploaded every mesh again each frame
        Unload();
        uploadCount++;
        int n = source.vertexCount, ni = source.indexCount;
        indexed = n <= 65536;
        int drawnVertices = indexed ? n : ni;
        var m = new RlMesh(drawnVertices, ni / 3);
        m.AllocVertices();
        if ((nowPresent & Sideways.Engine.Mesh.Channels.Normals) != 0) m.AllocNormals();
        if ((nowPresent & Sideways.Engine.Mesh.Channels.Tangents) != 0) m.AllocTangents();
        if ((nowPresent & Sideways.Engine.Mesh.Channels.Uv) != 0) m.AllocTexCoords();
        if ((nowPresent & Sideways.Engine.Mesh.Channels.Colors) != 0) m.AllocColors();
        if (indexed) m.AllocIndices();

        var colors = (nowPresent & Sideways.Engine.Mesh.Channels.Colors) != 0 ? Colors(source.colors) : default;

        if (indexed)
        {
            source.vertices.AsSpan().CopyTo(m.VerticesAs<Vector3>());
            if (m.Normals != null) source.normals.AsSpan().CopyTo(m.NormalsAs<Vector3>());
            if (m.Tangents != null) source.tangents.AsSpan().CopyTo(m.TangentsAs<Vector4>());
            if (m.TexCoords != null) source.uv.AsSpan().CopyTo(m.TexCoordsAs<Vector2>());
            if (m.Colors != null) colors.CopyTo(m.ColorsAs<Color32>());
            Indices(source).CopyTo(m.IndicesAs<ushort>());
        }
        else
        {
            var v = m.VerticesAs<Vector3>();
            for (int i = 0; i < ni; i++)
            {
                int k = source.IndexAt(i);
                v[i] = source.vertices[k];
                if (m.Normals != null) m.NormalsAs<Vector3>()[i] = source.normals[k];
                if (m.Tangents != null) m.TangentsAs<Vector4>()[i] = source.tangents[k];
                if (m.TexCoords != null) m.TexCoordsAs<Vector2>()[i] = source.uv[k];
                if (m.Colors != null) m.ColorsAs<Color32>()[i] = colors[k];
            }
        }

        bool wantDynamic = source.isDynamic && indexed;
        UploadMesh(ref m, wantDynamic);
        mesh = m;
        uploaded = true;
        dynamic = wantDynamic;
        vertexCount = n;
        indexCount = ni;
        present = nowPresent;
    }

    static bool ChannelsFit(Sideways.Engine.Mesh m)
    {
        int n = m.vertexCount;
        return (m.normals.Length == 0 || m.normals.Length == n) && (m.tangents.Length == 0 || m.tangents.Length == n) &&
               (m.colors.Length == 0 || m.colors.Length == n) && (m.uv.Length == 0 || m.uv.Length == n);
    }

    void MeasureIfMoved()
    {
        if (moved == null) return;
        var vertices = moved;
        moved = null;
        if (vertices.Length == 0) return;
        Vector3 lo = vertices[0], hi = vertices[0];
        for (int i = 1; i < vertices.Length; i++)
        {
            lo = Vector3.Min(lo, vertices[i]);
            hi = Vector3.Max(hi, vertices[i]);
        }
        centre = (lo + hi) * 0.5f;
        radius = (hi - lo).Length() * 0.5f;
    }

    /// <summary>The colours as bytes, in the shared scratch buffer (valid until the next call).</summary>
    static Span<Color32> Colors(Color[] from)
    {
        if (colorScratch.Length < from.Length) colorScratch = new Color32[from.Length];
        var to = colorScratch.AsSpan(0, from.Length);
        for (int i = 0; i < from.Length; i++) to[i] = from[i];
        return to;
    }

    /// <summary>The indices as 16-bit numbers, in the shared scratch buffer (valid until the next call).</summary>
    static Span<ushort> Indices(Sideways.Engine.Mesh source)
    {
        int n = source.indexCount;
        if (indexScratch.Length < n) indexScratch = new ushort[n];
        var to = indexScratch.AsSpan(0, n);
        if (source.indices16 is { } narrow)
        {
            narrow.AsSpan(0, n).CopyTo(to);
            return to;
        }
        var wide = source.indices32;
        for (int i = 0; i < n; i++) to[i] = (ushort)wide[i];
        return to;
    }

    /// <summary>Frees the GPU copy; the next draw uploads the mesh again.</summary>
    public void Release()
    {
        Unload();
        seenVersion = -1;
    }

    void Unload()
    {
        if (uploaded) UnloadMesh(mesh);
        mesh = default;
        uploaded = false;
    }
}
