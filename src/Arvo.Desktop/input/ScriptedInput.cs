using System.Numerics;
using System.Text.Json;
using Arvo.Platform;
using Arvo.Platform.Render;
using Arvo.Platform.XR;

namespace Arvo.Desktop;

/// <summary>
/// Keyboard, mouse and gamepad played from a timeline file instead of the window, for demonstrations and for tests of the
/// whole program. Frames step a fixed 1/60 s, so a script plays the same on a fast machine and a slow one:
/// <code>
/// { "steps": [
///   { "at": 0.0, "mouse": [640, 500] },
///   { "at": 0.5, "press": "G" },
///   { "at": 1.0, "mouse": [1000, 300], "over": 0.1 },
///   { "at": 1.1, "release": "G" },
///   { "at": 1.5, "scroll": [0, 1] },
///   { "at": 2.0, "leftStick": [0, 1] },
///   { "at": 2.0, "rightTrigger": 1 },
///   { "at": 2.5, "press": "GamepadA" } ] }
/// </code>
/// Keys go by their engine names (G, Space, LeftShift...), mouse buttons as MouseLeft, MouseRight, MouseMiddle,
/// MouseForward and MouseBack, gamepad buttons as Gamepad and their engine names (GamepadA, GamepadLeftBumper,
/// GamepadStart...). Sticks and triggers hold their value until set again; any gamepad step plugs the gamepad in. Steps take effect on the first frame that starts at or after their time, in file
/// order; the mouse's movement each frame is the change of its position.
/// </summary>
internal sealed class ScriptedInput : IInputSource
{
    public const int FramesPerSecond = 60;
    public const float StepSeconds = 1f / FramesPerSecond;

    /// <summary>Steps due within this of a frame's start count as due: "at": 0.1 means the frame at 0.1 s.</summary>
    private const double Slack = 1e-4;

    // Steps in time order are read from the file as they fall due; a file out of order is held as its steps, sorted.
    private readonly InputScriptReader? reader;
    private readonly InputScriptStep[]? sorted;
    private InputScriptStep? pending;
    private int next, frame;
    private Vector2 position, glideFrom, glideTo;
    private float glideStart, glideEnd;

    private ScriptedInput(InputScriptReader reader) => this.reader = reader;

    private ScriptedInput(InputScriptStep[] sorted) => this.sorted = sorted;

    /// <summary>The next step not yet played, or null when none is left.</summary>
    private InputScriptStep? Peek()
    {
        if (sorted != null)
            return next < sorted.Length ? sorted[next] : null;
        if (pending == null && reader != null && (pending = reader.Next()) == null)
            reader.Dispose();
        return pending;
    }

    private void Played()
    {
        next++;
        pending = null;
    }

    public float FrameSeconds => StepSeconds;

    public void Read(Scene scene)
    {
        var keyboard = scene.Input.Keyboard;
        var mouse = scene.Input.Mouse;
        var pad = scene.Input.Gamepad;
        var scroll = Vector2.Zero;
        float time = (float)((double)frame / FramesPerSecond);
        for (; Peek() is { } step && step.At <= time + Slack; Played())
        {
            switch (step.Action)
            {
                case InputScriptAction.Press or InputScriptAction.Release:
                    bool down = step.Action == InputScriptAction.Press;
                    if (step.Button is { } button)
                        mouse.SetButton(button, down);
                    else if (step.PadButton is { } padButton)
                    {
                        pad.Connected = true;
                        pad.SetButton(padButton, down);
                    }
                    else
                        keyboard.SetKey(step.Key, down);
                    break;
                case InputScriptAction.Scroll:
                    scroll += step.Value;
                    break;
                case InputScriptAction.LeftStick or InputScriptAction.RightStick or InputScriptAction.LeftTrigger or InputScriptAction.RightTrigger:
                    SetPad(pad, step);
                    break;
                default:
                    (glideFrom, glideTo, glideStart, glideEnd) = (position, step.Value, step.At, step.At + step.Over);
                    break;
            }
        }
        var previous = position;
        position = time + Slack >= glideEnd ? glideTo : Vector2.Lerp(glideFrom, glideTo, Math.Max(0f, (time - glideStart) / (glideEnd - glideStart)));
        // The pointer stays on the window, as a real one does.
        var window = scene.GetSystem<RenderWorld>();
        position = Vector2.Clamp(position, Vector2.Zero, new Vector2(Math.Max(0, window.ScreenWidth - 1), Math.Max(0, window.ScreenHeight - 1)));
        mouse.Position = position;
        mouse.Delta = position - previous;
        mouse.Scroll = scroll;
        frame++;
    }

    private static void SetPad(Gamepad pad, InputScriptStep step)
    {
        pad.Connected = true;
        switch (step.Action)
        {
            case InputScriptAction.LeftStick: pad.LeftStick = step.Value; break;
            case InputScriptAction.RightStick: pad.RightStick = step.Value; break;
            case InputScriptAction.LeftTrigger: pad.LeftTrigger = step.Value.X; break;
            default: pad.RightTrigger = step.Value.X; break;
        }
    }

    /// <summary>Reads a script file; a missing or malformed one gives null and says what is wrong, and where.</summary>
    public static ScriptedInput? Load(string file, out string? error)
    {
        error = null;
        if (Directory.Exists(file))
        {
            error = $"Input script {file} is a folder: give the script's file.";
            return null;
        }
        InputScriptReader? reader = null;
        try
        {
            reader = new InputScriptReader(File.OpenRead(file), ReadStep);
            // A first pass checks every step (so a bad one is told before anything plays) and their order.
            bool inOrder = true;
            float last = 0f;
            while (reader.Next() is { } step)
            {
                inOrder &= step.At >= last;
                last = Math.Max(last, step.At);
            }
            reader.Rewind();
            if (inOrder)
                return new ScriptedInput(reader);
            var steps = new List<InputScriptStep>();
            while (reader.Next() is { } step)
                steps.Add(step);
            reader.Dispose();
            // Stable: steps due at the same time keep their file order.
            return new ScriptedInput([.. steps.OrderBy(s => s.At)]);
        }
        catch (JsonException e)
        {
            error = $"Input script {file}: not valid JSON{Where(e)}: {Reason(e)}";
        }
        catch (InvalidDataException e)
        {
            error = $"Input script {file}: {e.Message}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"Input script {file} could not be read: {e.Message}";
        }
        reader?.Dispose();
        return null;
    }

    /// <summary>" at line 3, column 14", counted from 1 as editors do; empty when the parser gave no place.</summary>
    private static string Where(JsonException e) =>
        e.LineNumber is { } line ? $" at line {line + 1}" + (e.BytePositionInLine is { } column ? $", column {column + 1}" : "") : "";

    /// <summary>The parser's reason without its own (0-based) place.</summary>
    private static string Reason(JsonException e)
    {
        int place = e.Message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return (place >= 0 ? e.Message[..place] : e.Message).TrimEnd();
    }

    private static InputScriptStep ReadStep(JsonElement item, string path)
    {
        if (item.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException($"{path}: expected a step (a JSON object)");
        float? at = null, over = null;
        InputScriptStep? step = null;
        string? doing = null;
        foreach (var p in item.EnumerateObject())
        {
            string where = $"{path}.{p.Name}";
            switch (p.Name)
            {
                case "at":
                    at = Seconds(p.Value, where);
                    break;
                case "over":
                    over = Seconds(p.Value, where);
                    break;
                case "press" or "release" or "mouse" or "scroll" or "leftStick" or "rightStick" or "leftTrigger" or "rightTrigger":
                    if (doing != null)
                        throw new InvalidDataException($"{where}: a step does one thing; this one already has \"{doing}\"");
                    step = Action(p.Name, p.Value, where);
                    doing = p.Name;
                    break;
                default:
                    throw new InvalidDataException($"{where}: unknown field (a step has at, and one of {StepKinds})");
            }
        }
        if (at == null)
            throw new InvalidDataException($"{path}: missing \"at\" (seconds from the start)");
        if (step == null)
            throw new InvalidDataException($"{path}: missing what to do ({StepKinds})");
        if (over != null && step.Value.Action != InputScriptAction.MoveMouse)
            throw new InvalidDataException($"{path}.over: only a mouse move glides");
        return step.Value with { At = at.Value, Over = over ?? 0f };
    }

    private const string StepKinds = "press, release, mouse, scroll, leftStick, rightStick, leftTrigger or rightTrigger";
    private const string PadPrefix = "Gamepad";

    private static InputScriptStep Action(string name, JsonElement value, string where)
    {
        switch (name)
        {
            case "mouse" or "scroll":
                return new InputScriptStep(0f, name == "mouse" ? InputScriptAction.MoveMouse : InputScriptAction.Scroll, Key.None, null, null, Pair(value, where), 0f);
            case "leftStick" or "rightStick":
                var stick = Pair(value, where);
                if (stick.Length() > 1f + 1e-4f)
                    throw new InvalidDataException($"{where}: a stick's tilt is at most 1 long, got {value.GetRawText()}");
                return new InputScriptStep(0f, name == "leftStick" ? InputScriptAction.LeftStick : InputScriptAction.RightStick, Key.None, null, null, stick, 0f);
            case "leftTrigger" or "rightTrigger":
                if (value.ValueKind != JsonValueKind.Number || !value.TryGetSingle(out float pull) || !float.IsFinite(pull) || pull < 0f || pull > 1f)
                    throw new InvalidDataException($"{where}: expected a trigger's pull, a number from 0 to 1, got {value.GetRawText()}");
                return new InputScriptStep(0f, name == "leftTrigger" ? InputScriptAction.LeftTrigger : InputScriptAction.RightTrigger, Key.None, null, null, new Vector2(pull, 0f), 0f);
        }
        var action = name == "press" ? InputScriptAction.Press : InputScriptAction.Release;
        string control = value.ValueKind == JsonValueKind.String ? value.GetString()! : "";
        if (control.StartsWith("Mouse", StringComparison.Ordinal) && Enum.TryParse<MouseButton>(control["Mouse".Length..], out var button)
            && Enum.IsDefined(button))
            return new InputScriptStep(0f, action, Key.None, button, null, Vector2.Zero, 0f);
        // By exact name only: enumeration parsing would also take numbers and comma lists.
        int pad = control.StartsWith(PadPrefix, StringComparison.Ordinal) ? Array.IndexOf(Enum.GetNames<GamepadButton>(), control[PadPrefix.Length..]) : -1;
        if (pad >= 0)
            return new InputScriptStep(0f, action, Key.None, null, Enum.GetValues<GamepadButton>()[pad], Vector2.Zero, 0f);
        if (Keyboard.TryParseKey(control, out var key))
            return new InputScriptStep(0f, action, key, null, null, Vector2.Zero, 0f);
        throw new InvalidDataException($"{where}: '{(value.ValueKind == JsonValueKind.String ? control : value.GetRawText())}' is neither a key, a mouse button (MouseLeft, MouseRight, MouseMiddle, MouseForward, MouseBack) nor a gamepad button (GamepadA, GamepadB, GamepadX, GamepadY, GamepadLeftBumper, GamepadRightBumper, GamepadStart, GamepadSelect, GamepadLeftStick, GamepadRightStick)");
    }

    private static float Seconds(JsonElement value, string where)
    {
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetSingle(out float seconds) || !float.IsFinite(seconds) || seconds < 0f)
            throw new InvalidDataException($"{where}: expected seconds, a number of at least 0, got {value.GetRawText()}");
        return seconds;
    }

    private static Vector2 Pair(JsonElement value, string where)
    {
        if (value.ValueKind == JsonValueKind.Array && value.GetArrayLength() == 2
            && value[0].ValueKind == JsonValueKind.Number && value[1].ValueKind == JsonValueKind.Number
            && value[0].TryGetSingle(out float x) && value[1].TryGetSingle(out float y) && float.IsFinite(x) && float.IsFinite(y))
            return new Vector2(x, y);
        throw new InvalidDataException($"{where}: expected two numbers [x, y], got {value.GetRawText()}");
    }
}
