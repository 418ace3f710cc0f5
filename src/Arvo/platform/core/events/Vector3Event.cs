/*
 * Closes the one-argument event over Vector3, as a non-generic type.
 */
namespace Arvo.Platform;

[Serializable]
public sealed class Vector3Event : EngineEvent<System.Numerics.Vector3>;
