using System.Numerics;
using Sideways.Engine;
using Sideways.Vehicle;

namespace Sideways.Game;

/// <summary>
/// Every skid mark of a level in one dynamic mesh, and the tyre smoke. Sliding wheels add a section
/// per physics step to a ring of <see cref="maxMarks"/>; once the ring is full the oldest sections are
/// overwritten and their segments vanish. The mesh is rebuilt after all updates in frames where a
/// section was added, into buffers allocated once. Sits on the object tagged "SkidMarks", with the
/// smoke systems under its children "OnCar" and "OnWheel/&lt;position&gt;".
/// </summary>
public sealed partial class Skidmarks : Component, ISkidmarks
{
    /// <summary>Wheel positions for the per-tyre smoke, in the vehicle package's order.</summary>
    public enum WheelPos { FRONT_LEFT = 0, FRONT_RIGHT = 1, REAR_LEFT = 2, REAR_RIGHT = 3 }

    /// <summary>The tyre object of each wheel position, under the car.</summary>
    public static readonly string[] TyreNames = { "FrontLeftWheel", "FrontRightWheel", "RearLeftWheel", "RearRightWheel" };

    public const int DefaultMaxMarks = 4096;
    public static int maxMarks = DefaultMaxMarks;

    public float markWidth { get; set; } = 0.275f;
    public float groundOffset = 0.02f;

    public int numMarks;
    public MarkSection[]? skidmarks;
    public bool updated;
    public MeshRenderer? meshRenderer;

    Mesh? mesh;
    // the quads written by the last rebuild: slots past the current count are blanked
    int quadsShown;

    Vector3[] _vertices = Array.Empty<Vector3>();
    Vector3[] _normals = Array.Empty<Vector3>();
    Vector4[] _tangents = Array.Empty<Vector4>();
    Color[] _colors = Array.Empty<Color>();
    Vector2[] _uvs = Array.Empty<Vector2>();
    int[] _triangles = Array.Empty<int>();

    static readonly Vector2 vec00 = new(0f, 0f), vec01 = new(0f, 1f), vec10 = new(1f, 0f), vec11 = new(1f, 1f);
    Color colorBlack = new(0f, 0f, 0f, 1f);

    /// <summary>The mesh holding the marks (null before creation).</summary>
    public Mesh? markMesh => mesh;

    /// <summary>How many quads the last rebuild wrote.</summary>
    public int quadCount => quadsShown;

    protected override void Awake()
    {
        BuildRing();
        var filter = GetComponent<MeshFilter>() ?? gameObject.AddComponent<MeshFilter>();
        if (filter.mesh == null) filter.mesh = new Mesh { name = "SkidMarks" };
        mesh = filter.mesh;
        mesh!.MarkDynamic();
        // the marks spread over the whole track: never cull them by a stale box
        var everywhere = new Bounds();
        everywhere.SetMinMax(new Vector3(-1e5f), new Vector3(1e5f));
        mesh.bounds = everywhere;
        meshRenderer = GetComponent<MeshRenderer>();
        GraphicsQuality.AdjustSkidMarks(this);
        // the whole ring of blank quads goes into the mesh now: it is drawn, and so uploaded, with
        // the level, and the first slide only rewrites it in place
        if (meshRenderer != null && meshRenderer.enabled) UpdateSkidmarksMesh();
        StartCoroutine(InitSkidSmoke());
    }

    void BuildRing()
    {
        if (skidmarks != null && skidmarks.Length == maxMarks) return;
        skidmarks = new MarkSection[maxMarks];
        for (int i = 0; i < maxMarks; i++) skidmarks[i] = new MarkSection();
        int vertexCount = maxMarks * 4;
        _vertices = new Vector3[vertexCount];
        _normals = new Vector3[vertexCount];
        _tangents = new Vector4[vertexCount];
        _colors = new Color[vertexCount];
        _uvs = new Vector2[vertexCount];
        _triangles = new int[maxMarks * 6];
        numMarks = 0;
        quadsShown = 0;
    }

    /// <summary>
    /// Adds a mark section at a contact point. <paramref name="lastIndex"/> is the number the same
    /// wheel's previous call returned (−1 starts a new mark). Returns the section's mark number, or
    /// −1 when the intensity is 0 or less and nothing was added.
    /// </summary>
    public int AddSkidMark(Vector3 pos, Vector3 normal, float intensity, int lastIndex)
    {
        if (intensity > 1f) intensity = 1f;
        if (skidmarks == null || skidmarks.Length != maxMarks) BuildRing();
        if (!(intensity > 0f)) return -1;

        var curr = skidmarks![numMarks % maxMarks];
        curr.pos = pos + normal * groundOffset;
        curr.normal = normal;
        curr.intensity = intensity;
        curr.lastIndex = lastIndex;

        if (lastIndex != -1)
        {
            var last = skidmarks[lastIndex % maxMarks];
            var side = Vector3.Cross(curr.pos - last.pos, normal);
            float length = side.Length();
            // a wheel that has not moved since its last section keeps that section's direction
            side = length > 1e-6f ? side / length : new Vector3(last.tangent.X, last.tangent.Y, last.tangent.Z);
            float half = markWidth * 0.5f;
            curr.posl = curr.pos + side * half;
            curr.posr = curr.pos - side * half;
            curr.tangent = new Vector4(side, 1f);
            if (last.lastIndex == -1)
            {
                last.tangent = curr.tangent;
                last.posl = curr.posl;
                last.posr = curr.posr;
            }
        }

        updated = true;
        return numMarks++;
    }

    protected override void LateUpdate()
    {
        if (!updated || meshRenderer == null || !meshRenderer.enabled) return;
        UpdateSkidmarksMesh();
    }

    /// <summary>Writes every segment still in the ring into the mesh buffers and hands them over.</summary>
    public void UpdateSkidmarksMesh()
    {
        updated = false;
        var ring = skidmarks;
        if (ring == null || mesh == null) return;
        mesh.Clear();

        int k = 0;
        int oldest = numMarks - maxMarks;
        for (int i = 0; i < numMarks && i < maxMarks; i++)
        {
            var curr = ring[i];
            if (curr.lastIndex == -1 || curr.lastIndex <= oldest) continue;
            var last = ring[curr.lastIndex % maxMarks];
            WriteQuad(k, last, curr);
            k++;
        }
        // quads of the last rebuild past this one's count belong to overwritten sections
        for (int q = k; q < quadsShown; q++) BlankQuad(q);
        quadsShown = k;

        mesh.vertices = _vertices;
        mesh.normals = _normals;
        mesh.tangents = _tangents;
        mesh.triangles = _triangles;
        mesh.colors = _colors;
        mesh.uv = _uvs;
    }

    void WriteQuad(int k, MarkSection last, MarkSection curr)
    {
        int v = k * 4;
        _vertices[v] = last.posl;
        _vertices[v + 1] = last.posr;
        _vertices[v + 2] = curr.posl;
        _vertices[v + 3] = curr.posr;

        _normals[v] = last.normal;
        _normals[v + 1] = last.normal;
        _normals[v + 2] = curr.normal;
        _normals[v + 3] = curr.normal;

        _tangents[v] = last.tangent;
        _tangents[v + 1] = last.tangent;
        _tangents[v + 2] = curr.tangent;
        _tangents[v + 3] = curr.tangent;

        colorBlack.a = last.intensity;
        _colors[v] = colorBlack;
        _colors[v + 1] = colorBlack;
        colorBlack.a = curr.intensity;
        _colors[v + 2] = colorBlack;
        _colors[v + 3] = colorBlack;

        _uvs[v] = vec00;
        _uvs[v + 1] = vec10;
        _uvs[v + 2] = vec01;
        _uvs[v + 3] = vec11;

        int t = k * 6;
        _triangles[t] = v;
        _triangles[t + 1] = v + 2;
        _triangles[t + 2] = v + 1;
        _triangles[t + 3] = v + 2;
        _triangles[t + 4] = v + 3;
        _triangles[t + 5] = v + 1;
    }

    void BlankQuad(int k)
    {
        int v = k * 4;
        for (int i = v; i < v + 4; i++)
        {
            _vertices[i] = Vector3.Zero;
            _colors[i] = default;
        }
    }
}
