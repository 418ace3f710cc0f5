/*
 * Closes the two-argument event over two floats, as a non-generic type.
 */
namespace Arvo.Platform;

[Serializable]
public sealed class FloatFloatEvent : EngineEvent<float, float>;
