using System.Numerics;

namespace Arvo.Platform.XR;

/// <summary>What a "performed" listener is told: the action, whose value it can read.</summary>
public readonly struct InputActionContext(InputAction action)
{
    public InputAction Action { get; } = action;

    public float ReadFloat() => Action.ReadFloat();

    public Vector2 ReadVector2() => Action.ReadVector2();
}
