/*
 * Closes the generic EngineEvent over Grabbable, so Grabber's events carry the object concerned.
 */
using Arvo.Platform;

namespace Arvo;

[Serializable]
public sealed class GrabbableEvent : EngineEvent<Grabbable>;
