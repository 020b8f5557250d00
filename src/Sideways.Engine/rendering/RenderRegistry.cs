/*
 * Keeps the lists of active drawables free of duplicates and puts the rendering state back to its
 * starting values when the engine loop resets. Hook subscribes Reset once, as the assembly's
 * module initialises.
 */
using System.Runtime.CompilerServices;

namespace Sideways.Engine;

/// <summary>The drawable components that are enabled on active objects, kept in lists the backend walks each frame.</summary>
internal static class RenderRegistry
{
    public static void Add<T>(List<T> list, T item) where T : class
    {
        // The check scans the whole list, so enabling an item twice still leaves one entry.
        if (!list.Contains(item)) list.Add(item);
    }

    public static void Remove<T>(List<T> list, T item) where T : class => list.Remove(item);

#pragma warning disable CA2255 // the engine assembly itself must hook its reset, whoever touches the lists first
    [ModuleInitializer]
    internal static void Hook() => EngineLoop.ResetHooks += Reset;
#pragma warning restore CA2255

    static void Reset()
    {
        MeshRenderer.active.Clear();
        Camera.active.Clear();
        Light.active.Clear();
        ParticleSystem.active.Clear();
        BlobShadow.active.Clear();
        QualitySettings.Reset();
        RenderSettings.ResetToDefaults();
        Screen.Reset();
    }
}
