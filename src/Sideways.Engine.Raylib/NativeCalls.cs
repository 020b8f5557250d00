using System.Reflection;
using System.Runtime.InteropServices;

namespace Sideways.Engine.Raylib;

/// <summary>
/// The runtime sets up each native raylib function on its first call, and that setup allocates a
/// little on the calling thread. A function first needed mid-race (the particle pass at the first
/// tyre smoke, a sound played for the first time) would allocate in a racing frame; binding every
/// one of them when the window opens moves that to start-up (a few milliseconds, once).
/// </summary>
internal static class NativeCalls
{
    static bool bound;

    /// <summary>How many functions the bundled library lacks (calling one of those throws; the game calls none).</summary>
    public static int missing { get; private set; }

    public static void BindAll()
    {
        if (bound) return;
        bound = true;
        // the library's own functions; the binding also holds a few calls into other platforms' system libraries
        foreach (var type in new[] { typeof(Raylib_cs.Raylib), typeof(Raylib_cs.Rlgl), typeof(Raylib_cs.Raymath) })
            foreach (var method in type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if ((method.Attributes & MethodAttributes.PinvokeImpl) == 0) continue;
                try
                {
                    Marshal.Prelink(method);
                }
                catch (EntryPointNotFoundException)
                {
                    missing++;
                }
            }
    }
}
