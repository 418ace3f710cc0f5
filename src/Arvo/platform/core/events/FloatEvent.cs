/*
 * Closes the one-argument event over float, as a non-generic type.
 */
namespace Arvo.Platform;

[Serializable]
public sealed class FloatEvent : EngineEvent<float>;
