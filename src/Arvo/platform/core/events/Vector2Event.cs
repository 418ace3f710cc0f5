/*
 * Closes the one-argument event over Vector2, as a non-generic type.
 */
namespace Arvo.Platform;

[Serializable]
public sealed class Vector2Event : EngineEvent<System.Numerics.Vector2>;
