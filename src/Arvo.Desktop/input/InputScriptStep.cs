using System.Numerics;
using Arvo.Platform.XR;

namespace Arvo.Desktop;

/// <summary>
/// One step of an input script, due <see cref="At"/> seconds into the run: a key, mouse button or gamepad button
/// pressed or released, the mouse moved to a window pixel (gliding there over <see cref="Over"/> seconds), one
/// wheel turn, or a gamepad stick or trigger (in <see cref="Value"/>'s X) set.
/// </summary>
internal readonly record struct InputScriptStep(float At, InputScriptAction Action, Key Key, MouseButton? Button, GamepadButton? PadButton, Vector2 Value, float Over);
