using System.Globalization;

namespace Arvo.Desktop;

/// <summary>What the command line asked for.</summary>
internal sealed class DesktopOptions
{
    /// <summary>The scene the program opens: the guided visit from the tutorial to the video room.</summary>
    public const string DefaultScene = "experience";

    public const string Usage = """
        Usage: Arvo.Desktop [options]

        Opens a scene from content/scenes in a window and runs it in real time.

        Options:
          --scene NAME        the scene to open (default: experience)
          --frames N          run N frames, then exit
          --screenshot FILE   after the last frame, save the window's picture to FILE (.png)
          --msaa              smooth edges with 4x multisample anti-aliasing (costly on software OpenGL)
          --no-shadows        leave out the sun's shadows (on by default; they cost a software OpenGL the most)
          --no-emulator       leave the scene's desktop headset emulator switched off
          --xr                drive the view and hands from a headset through its OpenXR runtime instead
                              of the emulator; without a runtime, says why and uses the emulator
          --input-script FILE play keyboard and mouse from a timeline in FILE (JSON) instead of the
                              window's; the frames then step 1/60 s each, so a run plays the same anywhere
          --report FILE       at exit, write what was grabbed and released, when and how fast, and where the
                              player and the grabbable objects ended up, to FILE (JSON)
          --record FILE       write the session's input (keyboard, mouse, gamepad, headset and hand poses and
                              controls, every frame with its time) to FILE
          --replay FILE       play a recorded session back frame for frame, in its scene, instead of the
                              window's input
          --help              show this text

        In a scene with the desktop headset emulator, keyboard and mouse (and a gamepad, when one is plugged in)
        drive the headset and both controllers: right mouse looks, the mouse and wheel move the active hand,
        G grips, left mouse pulls the trigger, Tab switches hands, Space holds both hands on the mouse ray,
        W/A/S/D walk or aim a teleport (whichever the rig does; L switches), Q/E turn. F1 lists every key.
        """;

    public string Scene { get; private set; } = DefaultScene;

    /// <summary>Frames to run before exiting; null runs until the window is closed.</summary>
    public int? Frames { get; private set; }

    public string? Screenshot { get; private set; }

    public bool Help { get; private set; }

    public bool NoEmulator { get; private set; }

    /// <summary>Whether the sun casts shadows.</summary>
    public bool Shadows { get; private set; } = true;

    /// <summary>Whether to draw with 4x multisample anti-aliasing.</summary>
    public bool Msaa { get; private set; }

    /// <summary>Whether to drive the rig from an OpenXR runtime (a real headset) instead of the emulator.</summary>
    public bool XR { get; private set; }

    /// <summary>A file of scripted keyboard and mouse input played instead of the window's; null reads the window.</summary>
    public string? InputScript { get; private set; }

    /// <summary>Where to record the session; null records none.</summary>
    public string? Record { get; private set; }

    /// <summary>A recorded session to play instead of the window's input; null reads the window.</summary>
    public string? Replay { get; private set; }

    /// <summary>Whether --scene was given, rather than the default.</summary>
    public bool SceneGiven { get; private set; }

    /// <summary>Where to write the grab report at exit; null writes none.</summary>
    public string? Report { get; private set; }

    /// <summary>Reads the arguments; on a mistake gives null and says what is wrong.</summary>
    public static DesktopOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var options = new DesktopOptions();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            switch (arg)
            {
                case "--help" or "-h":
                    options.Help = true;
                    break;
                case "--no-emulator":
                    options.NoEmulator = true;
                    break;
                case "--xr":
                    options.XR = true;
                    break;
                case "--msaa":
                    options.Msaa = true;
                    break;
                case "--no-shadows":
                    options.Shadows = false;
                    break;
                case "--scene" or "--frames" or "--screenshot" or "--input-script" or "--report" or "--record" or "--replay":
                    if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    {
                        error = $"{arg} needs a value.";
                        return null;
                    }
                    if (!options.Set(arg, args[++i], out error))
                        return null;
                    break;
                default:
                    error = $"Unknown option '{arg}'.";
                    return null;
            }
        }
        if (options.Replay != null && options.InputScript != null)
        {
            error = "--replay and --input-script both give the input: choose one.";
            return null;
        }
        return options;
    }

    private bool Set(string option, string value, out string? error)
    {
        error = null;
        switch (option)
        {
            case "--scene":
                (Scene, SceneGiven) = (value, true);
                break;
            case "--record":
                Record = value;
                break;
            case "--replay":
                Replay = value;
                break;
            case "--frames":
                if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int frames) || frames < 1)
                {
                    bool tooMany = value.Length > 0 && value.All(char.IsAsciiDigit) && frames == 0 && value.TrimStart('0').Length > 0;
                    error = tooMany
                        ? $"--frames needs a whole number from 1 to {int.MaxValue}, not '{value}'."
                        : $"--frames needs a whole number of at least 1, not '{value}'.";
                    return false;
                }
                Frames = frames;
                break;
            case "--input-script":
                InputScript = value;
                break;
            case "--report":
                Report = value;
                break;
            default:
                Screenshot = value;
                break;
        }
        return true;
    }
}
