/*
 * Closes the generic EngineEvent over bool, giving a named, sealed, serializable type.
 */
namespace Arvo.Platform.UI;

[Serializable]
public sealed class BoolEvent : EngineEvent<bool>;
