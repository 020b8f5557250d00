using System.Numerics;
using Sideways.Engine;

namespace Sideways.Vehicle;

/// <summary>
/// The scene's skid-mark and tyre-smoke owner, as the wheels see it. The game's component on the
/// object tagged "SkidMarks" implements it; the car finds it when it starts.
/// </summary>
public interface ISkidmarks
{
    /// <summary>Full width of the next mark section, m; a wheel sets its own width before each add.</summary>
    float markWidth { get; set; }

    /// <summary>
    /// Adds a mark section at a contact point (called once per physics step by a sliding wheel).
    /// <paramref name="lastIndex"/> is what the wheel's previous call returned, −1 to start a new
    /// mark. Returns the new section's mark number, or −1 when nothing was added.
    /// </summary>
    int AddSkidMark(Vector3 pos, Vector3 normal, float intensity, int lastIndex);

    /// <summary>Per-frame smoke request of a sliding wheel at <paramref name="position"/> on <paramref name="surface"/>.</summary>
    void PlaySmoke(Vector3 position, Vector3 velocity, int count, int wheelPos, PhysicMaterial? surface);
}
