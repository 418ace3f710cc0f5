using Arvo.Platform;
using Arvo.Platform.UI;

namespace Arvo;

/// <summary>An event carrying the pointer record of a user-interface event.</summary>
[Serializable]
public sealed class PointerEventDataEvent : EngineEvent<PointerEventData>;
