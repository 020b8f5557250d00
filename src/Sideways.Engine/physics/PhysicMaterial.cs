namespace Sideways.Engine;

/// <summary>
/// The surface of a collider: how it rubs and bounces against other bodies, and how tyres behave on
/// it (the wheels read <see cref="grip"/>, <see cref="rollingFriction"/>, <see cref="staticFriction"/>
/// and the two effect flags of the collider under them). Shared by reference between colliders
/// unless a collider asks for its own copy through <see cref="Collider.material"/>. Copies of an
/// object tree keep pointing at the same material (it is not [Serializable] on purpose), so a
/// surface stays one object that the wheels and the tuning panel can recognise and change.
/// </summary>
public sealed class PhysicMaterial
{
    /// <summary>Shown in logs and tools; the wheels tell surfaces apart by reference, not name.</summary>
    public string name;

    /// <summary>
    /// Friction of body contacts, 0 (ice) and up. A contact uses the larger value of the two
    /// surfaces; a rigid body made of several colliders rubs with its first solid one's value.
    /// </summary>
    public float dynamicFriction = 0.6f;

    /// <summary>
    /// How firmly a standing tyre holds on this surface (read by the tyre model). Body contacts do
    /// not use it: the solver knows one friction value.
    /// </summary>
    public float staticFriction = 0.6f;

    /// <summary>0 (no bounce) … 1 (elastic). A contact uses the larger value of the two surfaces.</summary>
    public float bounciness;

    /// <summary>Tyre grip factor of this surface (1 for dry asphalt, lower when wet or loose).</summary>
    public float grip = 1f;

    /// <summary>Rolling resistance factor a tyre feels on this surface.</summary>
    public float rollingFriction = 0.01f;

    /// <summary>Whether sliding tyres leave marks on this surface.</summary>
    public bool skidmarks = true;

    /// <summary>Whether sliding tyres throw up smoke (or spray) on this surface.</summary>
    public bool smoke = true;

    public PhysicMaterial() : this("Default") { }

    public PhysicMaterial(string name) => this.name = name;

    /// <summary>An independent copy (the per-collider instance behind <see cref="Collider.material"/>).</summary>
    public PhysicMaterial Clone()
    {
        var copy = (PhysicMaterial)MemberwiseClone();
        copy.name = name + " (Instance)";
        return copy;
    }

    public override string ToString() => name;
}
