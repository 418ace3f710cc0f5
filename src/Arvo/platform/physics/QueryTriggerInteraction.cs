namespace Arvo.Platform.Physics;

/// <summary>Whether a ray cast or overlap query reports trigger volumes.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>The world's <see cref="PhysicsWorld.QueriesHitTriggers"/> decides.</summary>
    UseGlobal,
    Ignore,
    Collide,
}
