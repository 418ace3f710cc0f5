using System.Numerics;
using Arvo.Platform;

namespace Arvo;

/// <summary>
/// Moves the parts of a controller model with its hand's inputs. The model names each movable part the way the
/// common controller models do: a "..._value" node placed between its "..._min" and "..._max" nodes by the input
/// (trigger, squeeze, thumbstick press, and thumbstick x and y from -1 to 1).
/// </summary>
public class ControllerModelAnimator : Component
{
    public ControllerHand Hand = ControllerHand.Right;

    private readonly List<(Transform Value, Transform Min, Transform Max, Func<InputBridge, ControllerHand, float> Input)> parts = new();

    private static readonly (string Node, Func<InputBridge, ControllerHand, float> Input)[] inputs =
    [
        ("xr_standard_trigger", static (b, h) => h == ControllerHand.Left ? b.LeftTrigger : b.RightTrigger),
        ("xr_standard_squeeze", static (b, h) => h == ControllerHand.Left ? b.LeftGrip : b.RightGrip),
        ("xr_standard_thumbstick", static (b, h) => (h == ControllerHand.Left ? b.LeftThumbstick : b.RightThumbstick) ? 1f : 0f),
        ("xr_standard_thumbstick_xaxis", static (b, h) => ((h == ControllerHand.Left ? b.LeftThumbstickAxis : b.RightThumbstickAxis).X + 1f) * 0.5f),
        ("xr_standard_thumbstick_yaxis", static (b, h) => ((h == ControllerHand.Left ? b.LeftThumbstickAxis : b.RightThumbstickAxis).Y + 1f) * 0.5f),
    ];

    public override void Start()
    {
        foreach (var (node, input) in inputs)
            if (Transform.Find(node + "_pressed_value") is { } value && Transform.Find(node + "_pressed_min") is { } min
                && Transform.Find(node + "_pressed_max") is { } max)
                parts.Add((value, min, max, input));
    }

    public override void Update()
    {
        var bridge = InputBridge.Instance;
        if (bridge == null)
            return;
        for (int i = 0; i < parts.Count; i++)
        {
            var (value, min, max, input) = parts[i];
            float t = Math.Clamp(input(bridge, Hand), 0f, 1f);
            value.SetLocalPositionAndRotation(Vector3.Lerp(min.LocalPosition, max.LocalPosition, t),
                Quaternion.Slerp(min.LocalRotation, max.LocalRotation, t));
        }
    }
}
