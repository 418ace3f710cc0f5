namespace Arvo.Platform.Physics;

/// <summary>The rigid-body configuration last handed to the library, compared each step to notice edits.</summary>
internal readonly record struct BodySettings(
    float Mass, float Drag, float AngularDrag, bool UseGravity, bool IsKinematic, RigidbodyConstraints Constraints,
    CollisionDetectionMode CollisionDetection, float Friction, float Bounciness, float StepSeconds);
