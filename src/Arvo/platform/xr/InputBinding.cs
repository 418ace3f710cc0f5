/*
 * Turns a binding path into a small immutable value, then reads the control it names from a scene
 * as often as asked. TryParse peels the layout, the optional device usage and the control name off
 * the front of the text, then looks the control up in the table or key parser for that layout. The
 * source field it stores decides which other fields count. Read and IsVector both switch on it,
 * one fetching from the scene's keyboard, mouse or XR devices, the other telling whether the
 * result is a 2D vector. No reading is cached.
 */
using System.Numerics;

namespace Arvo.Platform.XR;

/// <summary>
/// A parsed binding path: <c>&lt;XRController&gt;{LeftHand}/{grip}</c> (a device usage in braces, then a
/// feature usage in braces or a control name), <c>&lt;XRHMD&gt;/{userPresence}</c>, <c>&lt;Keyboard&gt;/space</c>,
/// <c>&lt;Mouse&gt;/leftButton</c>. A control reads as a scalar (buttons 0 or 1) or as a 2D vector.
/// </summary>
internal readonly struct InputBinding
{
    private enum Source { XR, Keyboard, Mouse }

    /// <summary>
    /// Selects the value type asked of the device. XRDeviceState keeps a separate dictionary per
    /// type, so a feature listed with the wrong kind would read as missing.
    /// </summary>
    private enum Kind { Bool, Float, Vector2 }

    private enum MouseControl { Button, Position, Delta, Scroll }

    /// <summary>
    /// Names accepted inside braces. Lookup ignores case, but the Feature text is later matched
    /// ordinally in XRDeviceState, so its spelling must be exact: {MENU} and {menuButton} both give
    /// "menuButton".
    /// </summary>
    private static readonly Dictionary<string, (string Feature, Kind Kind)> usages = new(StringComparer.OrdinalIgnoreCase)
    {
        ["grip"] = ("grip", Kind.Float),
        ["trigger"] = ("trigger", Kind.Float),
        ["gripButton"] = ("gripButton", Kind.Bool),
        ["triggerButton"] = ("triggerButton", Kind.Bool),
        ["primary2DAxis"] = ("primary2DAxis", Kind.Vector2),
        ["secondary2DAxis"] = ("secondary2DAxis", Kind.Vector2),
        ["primary2DAxisClick"] = ("primary2DAxisClick", Kind.Bool),
        ["secondary2DAxisClick"] = ("secondary2DAxisClick", Kind.Bool),
        ["primary2DAxisTouch"] = ("primary2DAxisTouch", Kind.Bool),
        ["secondary2DAxisTouch"] = ("secondary2DAxisTouch", Kind.Bool),
        ["primaryButton"] = ("primaryButton", Kind.Bool),
        ["secondaryButton"] = ("secondaryButton", Kind.Bool),
        ["primaryTouch"] = ("primaryTouch", Kind.Bool),
        ["secondaryTouch"] = ("secondaryTouch", Kind.Bool),
        ["menu"] = ("menuButton", Kind.Bool),
        ["menuButton"] = ("menuButton", Kind.Bool),
        ["indexTouch"] = ("indexTouch", Kind.Float),
        ["thumbTouch"] = ("thumbTouch", Kind.Float),
        ["userPresence"] = ("userPresence", Kind.Bool),
    };

    // Control names of the controller layout, for paths without braces.
    private static readonly Dictionary<string, (string Feature, Kind Kind)> controls = new(StringComparer.OrdinalIgnoreCase)
    {
        ["grip"] = ("grip", Kind.Float),
        ["trigger"] = ("trigger", Kind.Float),
        ["gripPressed"] = ("gripButton", Kind.Bool),
        ["triggerPressed"] = ("triggerButton", Kind.Bool),
        ["triggerTouched"] = ("indexTouch", Kind.Float),
        ["thumbstick"] = ("primary2DAxis", Kind.Vector2),
        ["thumbstickClicked"] = ("primary2DAxisClick", Kind.Bool),
        ["thumbstickTouched"] = ("primary2DAxisTouch", Kind.Bool),
        ["touchpad"] = ("secondary2DAxis", Kind.Vector2),
        ["touchpadClicked"] = ("secondary2DAxisClick", Kind.Bool),
        ["touchpadTouched"] = ("secondary2DAxisTouch", Kind.Bool),
        ["primaryButton"] = ("primaryButton", Kind.Bool),
        ["secondaryButton"] = ("secondaryButton", Kind.Bool),
        ["primaryTouched"] = ("primaryTouch", Kind.Bool),
        ["secondaryTouched"] = ("secondaryTouch", Kind.Bool),
        ["menu"] = ("menuButton", Kind.Bool),
        ["userPresence"] = ("userPresence", Kind.Bool),
    };

    /// <summary>
    /// Button matters only for MouseControl.Button; the other rows fill it with default, and Read
    /// does not look at it for them.
    /// </summary>
    private static readonly Dictionary<string, (MouseControl Control, MouseButton Button)> mouseControls = new(StringComparer.OrdinalIgnoreCase)
    {
        ["leftButton"] = (MouseControl.Button, MouseButton.Left),
        ["rightButton"] = (MouseControl.Button, MouseButton.Right),
        ["middleButton"] = (MouseControl.Button, MouseButton.Middle),
        ["forwardButton"] = (MouseControl.Button, MouseButton.Forward),
        ["backButton"] = (MouseControl.Button, MouseButton.Back),
        ["position"] = (MouseControl.Position, default),
        ["delta"] = (MouseControl.Delta, default),
        ["scroll"] = (MouseControl.Scroll, default),
    };

    private readonly Source source;
    private readonly InputDeviceCharacteristics device;
    private readonly string feature;
    private readonly Kind kind;
    private readonly Key key;
    private readonly MouseControl mouseControl;
    private readonly MouseButton mouseButton;

    /// <summary>
    /// Callers pass just the arguments their source needs; Read and IsVector check source before
    /// touching the others.
    /// </summary>
    private InputBinding(Source source, InputDeviceCharacteristics device = default, string feature = "", Kind kind = default,
        Key key = default, MouseControl mouseControl = default, MouseButton mouseButton = default)
    {
        this.source = source;
        this.device = device;
        this.feature = feature;
        this.kind = kind;
        this.key = key;
        this.mouseControl = mouseControl;
        this.mouseButton = mouseButton;
    }

    /// <summary>
    /// On false the binding is left at default, whose source is XR and whose feature is null, so
    /// use it only after true. "&lt;XRController&gt;{LeftHand}/{grip}" splits into layout
    /// XRController, usage LeftHand and control {grip}, giving Controller | Left, feature "grip"
    /// and Kind.Float.
    /// </summary>
    public static bool TryParse(string path, out InputBinding binding)
    {
        binding = default;
        var rest = path.AsSpan().Trim();
        // The span is passed by value, so using rest as both input and output is fine. The IsEmpty
        // test protects rest[0] below.
        if (!TryTakeDelimited(rest, '<', '>', out var layout, out rest) || rest.IsEmpty)
            return false;
        var deviceUsage = ReadOnlySpan<char>.Empty;
        // Without a brace deviceUsage stays empty, meaning no hand was named; empty braces are
        // rejected.
        if (rest[0] == '{' && !TryTakeDelimited(rest, '{', '}', out deviceUsage, out rest))
            return false;
        // At least one character must follow the slash, which keeps control[0] valid further down.
        if (rest.Length < 2 || rest[0] != '/')
            return false;
        var control = rest[1..];

        if (layout.Equals("Keyboard", StringComparison.OrdinalIgnoreCase))
        {
            // Device usages apply to XR layouts alone. Control names here take no braces, and a
            // single digit works: "<Keyboard>/5" becomes Digit1 + 4.
            if (!deviceUsage.IsEmpty || !Keyboard.TryParseKey(control, out var k))
                return false;
            binding = new InputBinding(Source.Keyboard, key: k);
            return true;
        }
        if (layout.Equals("Mouse", StringComparison.OrdinalIgnoreCase))
        {
            // The alternate lookup searches by span without allocating a string; it needs a
            // comparer that supports spans, as OrdinalIgnoreCase does.
            if (!deviceUsage.IsEmpty || !mouseControls.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(control, out var m))
                return false;
            binding = new InputBinding(Source.Mouse, mouseControl: m.Control, mouseButton: m.Button);
            return true;
        }

        InputDeviceCharacteristics characteristics;
        if (layout.Equals("XRController", StringComparison.OrdinalIgnoreCase))
            characteristics = InputDeviceCharacteristics.Controller;
        else if (layout.Equals("XRHMD", StringComparison.OrdinalIgnoreCase))
            characteristics = InputDeviceCharacteristics.HeadMounted;
        else
            return false;
        // The hand adds a flag to the layout's flag. An unknown usage fails the parse instead of
        // being ignored.
        if (deviceUsage.Equals("LeftHand", StringComparison.OrdinalIgnoreCase))
            characteristics |= InputDeviceCharacteristics.Left;
        else if (deviceUsage.Equals("RightHand", StringComparison.OrdinalIgnoreCase))
            characteristics |= InputDeviceCharacteristics.Right;
        else if (!deviceUsage.IsEmpty)
            return false;

        // Braces choose the table: {primary2DAxis} is a usage while thumbstick is a control name,
        // and both reach the same feature. Text after the closing brace, as in "{grip}x", is
        // rejected.
        bool isUsage = control[0] == '{';
        if (isUsage && (!TryTakeDelimited(control, '{', '}', out control, out var after) || !after.IsEmpty))
            return false;
        var table = isUsage ? usages : controls;
        if (!table.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(control, out var f))
            return false;
        binding = new InputBinding(Source.XR, characteristics, f.Feature, f.Kind);
        return true;
    }

    /// <summary>Splits "open inner close after" off the front of <paramref name="text"/>; false if it does not start so.</summary>
    private static bool TryTakeDelimited(ReadOnlySpan<char> text, char open, char close, out ReadOnlySpan<char> inner, out ReadOnlySpan<char> after)
    {
        inner = after = default;
        if (text.IsEmpty || text[0] != open)
            return false;
        int end = text.IndexOf(close);
        // Covers a missing close (-1) and an empty inner part (1), so inner has at least one
        // character on success.
        if (end < 2)
            return false;
        inner = text[1..end];
        after = text[(end + 1)..];
        return true;
    }

    /// <summary>
    /// kind is set just for XR bindings, so mouse bindings are judged by mouseControl instead;
    /// keyboard keys are scalars.
    /// </summary>
    public bool IsVector => source switch
    {
        Source.XR => kind == Kind.Vector2,
        Source.Mouse => mouseControl != MouseControl.Button,
        _ => false,
    };

    /// <summary>The control's value now: a scalar in X (buttons 0 or 1), or a 2D vector.</summary>
    public Vector2 Read(Scene scene)
    {
        switch (source)
        {
            case Source.Keyboard:
                return new Vector2(scene.Input.Keyboard.IsDown(key) ? 1f : 0f, 0f);
            // Delta and Scroll are zeroed by Mouse.EndFrame, so they must be read before the frame
            // ends.
            case Source.Mouse:
                var mouse = scene.Input.Mouse;
                return mouseControl switch
                {
                    MouseControl.Button => new Vector2(mouse.IsDown(mouseButton) ? 1f : 0f, 0f),
                    MouseControl.Position => mouse.Position,
                    MouseControl.Delta => mouse.Delta,
                    _ => mouse.Scroll,
                };
        }
        // Just XR bindings get here. The device is looked up on each read, so the binding holds no
        // handle that could go stale when controllers disconnect or reconnect.
        var d = scene.Devices.FindFirst(device);
        switch (kind)
        {
            case Kind.Bool:
                // The returned flag can be ignored because XRDevice writes false, 0 or a zero
                // vector when the device is invalid or lacks the feature, so an absent control
                // reads as at rest.
                d.TryGetFeatureValue(new FeatureUsage<bool>(feature), out bool b);
                return new Vector2(b ? 1f : 0f, 0f);
            case Kind.Float:
                d.TryGetFeatureValue(new FeatureUsage<float>(feature), out float f);
                return new Vector2(f, 0f);
            default:
                d.TryGetFeatureValue(new FeatureUsage<Vector2>(feature), out Vector2 v);
                return v;
        }
    }
}
