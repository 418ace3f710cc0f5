using Arvo.Platform;

namespace Arvo;

/// <summary>A marker component with no fields and no behaviour, kept for scenes that carry it.</summary>
public class HandPoseDefinitions : Component
{
}
