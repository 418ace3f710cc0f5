/*
 * Gives the generic event a concrete, serializable type carrying a Grabber.
 */
using Arvo.Platform;

namespace Arvo;

[Serializable]
public sealed class GrabberEvent : EngineEvent<Grabber>;
