using System.Numerics;

namespace Arvo.Platform.Render;

/// <summary>One live particle of a <see cref="ParticleEffect"/>; in world space, or the effect's space when it simulates locally.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;

    /// <summary>How far through its life, 0..1.</summary>
    public readonly float Progress => Lifetime > 0f ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}
