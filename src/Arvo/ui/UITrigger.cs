using Arvo.Platform;

namespace Arvo;

/// <summary>A marker for user-interface trigger volumes; it has no behaviour of its own.</summary>
public class UITrigger : Component;
