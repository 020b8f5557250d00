using System.Runtime.InteropServices;
using Raylib_cs;

namespace Sideways.Engine.Raylib;

/// <summary>
/// Hands what has been drawn so far to the GL driver without waiting for it. Software GL
/// (llvmpipe) only starts filling pixels on its worker threads once it is handed a batch; handing
/// it the opaque picture while this thread still prepares the blended meshes, particles and
/// interface lets the two overlap instead of running one after the other. A driver with a GPU
/// treats it as the cheap hint it is. When the GL library cannot be found, nothing is handed over
/// early and the frame is drawn exactly as before.
/// </summary>
internal static unsafe class GlSubmit
{
    static readonly delegate* unmanaged<void> glFlush = Find();

    /// <summary>Flushes raylib's own batch, then the driver's queue. Allocates nothing.</summary>
    public static void Now()
    {
        Rlgl.DrawRenderBatchActive();
        if (glFlush != null) glFlush();
    }

    static delegate* unmanaged<void> Find()
    {
        string[] names = OperatingSystem.IsWindows() ? new[] { "opengl32.dll" }
            : OperatingSystem.IsMacOS() ? new[] { "/System/Library/Frameworks/OpenGL.framework/OpenGL" }
            : new[] { "libGL.so.1", "libGL.so" };
        foreach (var name in names)
        {
            if (!NativeLibrary.TryLoad(name, out var library)) continue;
            if (NativeLibrary.TryGetExport(library, "glFlush", out var address)) return (delegate* unmanaged<void>)address;
        }
        Debug.LogWarning("glFlush not found in the GL library; frames are handed to the driver at the end only.");
        return null;
    }
}
