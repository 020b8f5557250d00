using System.Numerics;

namespace Sideways.Game;

/// <summary>One point along a skid mark: a slot of the ring in <see cref="Skidmarks"/>, updated in place.</summary>
public sealed class MarkSection
{
    /// <summary>Contact point lifted off the ground along the normal.</summary>
    public Vector3 pos;
    public Vector3 normal;
    /// <summary>Sideways unit direction of the mark here, w = 1.</summary>
    public Vector4 tangent;
    /// <summary>Left and right edge of the mark at this section.</summary>
    public Vector3 posl, posr;
    /// <summary>Opacity of the mark here, 0 &lt; intensity ≤ 1.</summary>
    public float intensity;
    /// <summary>Mark number of the previous section of the same mark, −1 when this one starts a mark.</summary>
    public int lastIndex = -1;
}
