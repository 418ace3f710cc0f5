using Arvo.Platform;

namespace Arvo;

/// <summary>Marks a child collider whose grabs go to its parent's <see cref="Grabbable"/>.</summary>
public class GrabbableChild : Component
{
    public Grabbable? ParentGrabbable;
}
