namespace Sideways.Engine;

/// <summary>A shape of an object for collisions, triggers and ray casts.</summary>
public abstract partial class Collider : Component
{
}

/// <summary>What a contact call receives: the other object and the contact points.</summary>
public sealed partial class Collision
{
}
