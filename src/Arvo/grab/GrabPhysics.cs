namespace Arvo;

/// <summary>
/// How a held object follows the hand. In every mode that moves it, the object stops at walls and table tops
/// (colliders without a rigid body) and rests against them instead of passing through.
/// </summary>
public enum GrabPhysics
{
    /// <summary>A spring joint on the hand; against something it gives way and presses with the spring.</summary>
    PhysicsJoint = 0,

    /// <summary>
    /// Placed where the hand is each step. A kinematic body is not pushed back by anything: it pushes other objects
    /// aside at any force and overlaps other moving objects; only static geometry stops it (its move is swept
    /// from its last pose and ends in front of the surface).
    /// </summary>
    Kinematic = 1,

    /// <summary>
    /// Not moved by the hand at all: behaviours that move the object themselves (levers, wheels) use it. It
    /// collides as its own body does: a dynamic body falls and is stopped by what it meets.
    /// </summary>
    None = 2,

    /// <summary>A rigid joint on the hand; against something it lets go and the object is steered by velocity until free again.</summary>
    FixedJoint = 3,

    /// <summary>A floating body steered by velocity and angular velocity toward the hand.</summary>
    Velocity = 4,
}
