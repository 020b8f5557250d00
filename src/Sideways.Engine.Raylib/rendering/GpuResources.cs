namespace Sideways.Engine.Raylib;

/// <summary>
/// Every uploaded mesh and texture with a weak link to the engine object it copies: copies whose
/// engine object was collected are freed by <see cref="Sweep"/>, and closing the window frees all
/// of them before the GL context goes.
/// </summary>
internal static class GpuResources
{
    interface IReleasable { void Release(); }

    static readonly List<(WeakReference owner, GpuTexture gpu)> textures = new();
    static readonly List<(WeakReference owner, GpuMesh gpu)> meshes = new();

    public static void Track(object owner, GpuTexture t) => textures.Add((new WeakReference(owner), t));
    public static void Track(object owner, GpuMesh m) => meshes.Add((new WeakReference(owner), m));

    public static int meshCount => meshes.Count;
    public static int textureCount => textures.Count;

    /// <summary>Frees the copies of engine objects that no longer exist. Allocates nothing.</summary>
    public static void Sweep()
    {
        for (int i = textures.Count - 1; i >= 0; i--)
            if (!textures[i].owner.IsAlive)
            {
                textures[i].gpu.Release();
                textures.RemoveAt(i);
            }
        for (int i = meshes.Count - 1; i >= 0; i--)
            if (!meshes[i].owner.IsAlive)
            {
                meshes[i].gpu.Release();
                meshes.RemoveAt(i);
            }
    }

    public static void ReleaseAll()
    {
        foreach (var t in textures) t.gpu.Release();
        foreach (var m in meshes) m.gpu.Release();
        textures.Clear();
        meshes.Clear();
    }
}
