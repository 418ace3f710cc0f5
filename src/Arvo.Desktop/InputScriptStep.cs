using System.Numerics;
using Arvo.Platform.XR;

namespace Arvo.Desktop;

/// <summary>
/// One step of an input script, due <see cref="At"/> seconds into the run: a key or mouse button pressed or
/// released, the mouse moved to a window pixel (gliding there over <see cref="Over"/> seconds), or one wheel turn.
/// </summary>
internal readonly record struct InputScriptStep(float At, InputScriptAction Action, Key Key, MouseButton? Button, Vector2 Value, float Over);
