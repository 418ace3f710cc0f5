using Arvo.Platform;

namespace Arvo;

/// <summary>Stands in the scene for a connection check; it does nothing.</summary>
public class InternetConnection : Component
{
}
