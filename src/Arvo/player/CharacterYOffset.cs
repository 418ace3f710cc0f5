using Arvo.Platform;

namespace Arvo;

/// <summary>Holds its local height at −1 minus its parent's local height, so it stays put while the parent rises and falls.</summary>
public class CharacterYOffset : Component
{
    public override void LateUpdate()
    {
        var parent = Transform.Parent;
        if (parent == null)
            return;
        var local = Transform.LocalPosition;
        Transform.LocalPosition = local with { Y = -1f - parent.LocalPosition.Y };
    }
}
