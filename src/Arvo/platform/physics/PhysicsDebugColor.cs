namespace Arvo.Platform.Physics;

/// <summary>The kind of thing a debug line belongs to; the drawer picks the colour.</summary>
public enum PhysicsDebugColor
{
    StaticCollider,
    DynamicBody,
    KinematicBody,
    SleepingBody,
    Trigger,
    Joint,
}
