/*
 * Closes the generic engine event over RaycastHit as a named type, inheriting all behaviour.
 */
namespace Arvo.Platform.Physics;

[Serializable]
public sealed class RaycastHitEvent : EngineEvent<RaycastHit>;
