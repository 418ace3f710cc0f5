/*
 * Checks how ScriptedInput plays a JSON list of timed steps as keyboard, mouse and gamepad input,
 * and how it refuses files it cannot use. The playing tests get their script through the Load
 * helper, then work frame by frame: Read applies the steps that are due to scene.Input, the test
 * looks at the result, and scene.Step moves time on by FrameSeconds. The refusal tests call
 * ScriptedInput.Load directly and expect null with an error naming the file.
 */
using System.Numerics;
using Arvo.Desktop;
using Arvo.Platform;
using Arvo.Platform.XR;

namespace Arvo.Tests.Desktop;

public class ScriptedInputTests
{
    private static ScriptedInput Load(string text)
    {
        // The loader takes a path, not text; the GUID keeps tests running at the same time from
        // sharing a file.
        var file = Path.Combine(Path.GetTempPath(), $"arvo-script-{Guid.NewGuid():N}.json");
        File.WriteAllText(file, text);
        try
        {
            var script = ScriptedInput.Load(file, out var error);
            // The loader's error serves as the failure message, so a mistake in a test's script
            // explains itself.
            Assert.True(script != null, error);
            return script;
        }
        finally
        {
            // The file is gone before the first Read, so these tests rely on Load having taken in
            // the whole script.
            File.Delete(file);
        }
    }

    [Fact]
    public void Steps_play_on_the_first_frame_at_or_after_their_time_and_the_mouse_glides()
    {
        // Frames start at 0, 1/60, 2/60, ...; the glide starts at frame 6 (0.1 s) and ends at frame 12 (0.2 s).
        var script = Load("""
            { "steps": [
              { "at": 0.02, "press": "G" },
              { "at": 0, "mouse": [100, 50] },
              { "at": 0.02, "press": "MouseLeft" },
              { "at": 0.1, "mouse": [160, 110], "over": 0.1 },
              { "at": 0.1, "scroll": [0, 3] },
              { "at": 0.25, "release": "G" }
            ] }
            """);
        var scene = new Scene("Scripted");
        // Values are copied out on each frame because the next Read changes the same input
        // devices.
        var frames = new List<(bool G, bool Left, Vector2 Position, Vector2 Delta, Vector2 Scroll)>();
        // The last frame, 16, is at about 0.267 s, just past the last step at 0.25 s.
        for (int i = 0; i < 17; i++)
        {
            // Reading before stepping makes frame i see time i/60 s, so a step at 0 already shows
            // on frame 0.
            script.Read(scene);
            var mouse = scene.Input.Mouse;
            frames.Add((scene.Input.Keyboard.IsDown(Key.G), mouse.IsDown(MouseButton.Left), mouse.Position, mouse.Delta, mouse.Scroll));
            scene.Step(script.FrameSeconds);
        }

        Assert.Equal(1f / 60f, script.FrameSeconds);
        // 0.02 s lies between frame 1 (0.017 s) and frame 2 (0.033 s), so both presses first show
        // on frame 2. They are also listed around a step with an earlier time.
        Assert.Equal((false, false), (frames[1].G, frames[1].Left));
        Assert.Equal((true, true), (frames[2].G, frames[2].Left));
        // The release at 0.25 s falls on frame 15, since 15/60 = 0.25.
        Assert.True(frames[14].G);
        Assert.False(frames[15].G);
        Assert.Equal(new Vector2(100, 50), frames[0].Position);
        Assert.Equal(new Vector2(100, 50), frames[0].Delta); // from where the pointer started, the window's corner
        // On frame 6 the glide has only just begun, so the pointer has not moved yet.
        Assert.Equal(Vector2.Zero, frames[6].Delta);
        Assert.Equal(Vector2.Zero, frames[5].Scroll);
        // A scroll counts for one frame only, unlike a press, which holds until released.
        Assert.Equal(new Vector2(0, 3), frames[6].Scroll);
        Assert.Equal(Vector2.Zero, frames[7].Scroll);
        Assert.Equal(new Vector2(130, 80), Vector2.Round(frames[9].Position)); // half way
        // The glide covers 60 pixels on each axis in 6 frames, 10 a frame; rounding absorbs the
        // float error.
        Assert.Equal(new Vector2(10, 10), Vector2.Round(frames[9].Delta));
        Assert.Equal(new Vector2(160, 110), frames[12].Position);
        Assert.Equal(new Vector2(160, 110), frames[16].Position);
    }

    [Fact]
    public void A_pointer_sent_far_outside_the_window_stays_on_its_edge()
    {
        // 3e38 is close to the largest float, about 3.4e38, so the distance between these two
        // targets would overflow to infinity if it were computed before limiting them to the
        // window.
        var script = Load("""
            { "steps": [ { "at": 0, "mouse": [3e38, 3e38] }, { "at": 0.05, "mouse": [-3e38, 40], "over": 0.05 } ] }
            """);
        var scene = new Scene("Scripted");
        var world = scene.GetSystem<Arvo.Platform.Render.RenderWorld>();
        // Pixels count from 0, so the last position inside is one less than the size.
        var corner = new Vector2(world.ScreenWidth - 1, world.ScreenHeight - 1);
        script.Read(scene);
        Assert.Equal(corner, scene.Input.Mouse.Position);
        // Frame 0 was read above, so stepping comes first here. The reads cover frames 1 to 8,
        // while the glide runs from frame 3 (0.05 s) to frame 6 (0.1 s).
        for (int i = 0; i < 8; i++)
        {
            scene.Step(script.FrameSeconds);
            script.Read(scene);
            Assert.True(float.IsFinite(scene.Input.Mouse.Delta.X));
        }
        // Only the x that lies outside is brought to the edge; the y of 40 is kept.
        Assert.Equal(new Vector2(0, 40), scene.Input.Mouse.Position);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_long_script_plays_every_step_whether_or_not_its_steps_are_in_time_order(bool inOrder)
    {
        // Space pressed on every even frame and released on the odd one after: some 300 KB of steps.
        const int presses = 3000;
        // Step i is timed for frame i, giving 6000 steps that alternate between press and release.
        var steps = Enumerable.Range(0, presses * 2).Select(i => (At: i / 60.0, Press: i % 2 == 0)).ToList();
        if (!inOrder)
            steps.Reverse();
        // The invariant culture keeps a decimal point where the machine's culture would write a
        // comma and break the JSON; "R" writes the time so that it reads back as the same double.
        var text = "{ \"steps\": [\n" + string.Join(",\n", steps.Select(s =>
            $"{{ \"at\": {s.At.ToString("R", System.Globalization.CultureInfo.InvariantCulture)}, \"{(s.Press ? "press" : "release")}\": \"Space\" }}")) + "\n] }";
        var script = Load(text);
        var scene = new Scene("Scripted");
        int pressedFrames = 0;
        // Two frames beyond the last step show whether the final release holds.
        for (int frame = 0; frame < presses * 2 + 2; frame++)
        {
            script.Read(scene);
            if (scene.Input.Keyboard.IsDown(Key.Space))
                pressedFrames++;
            scene.Step(script.FrameSeconds);
        }
        // A press lasts one frame, so 3000 presses give 3000 pressed frames; a release played late
        // or lost would raise the count.
        Assert.Equal(presses, pressedFrames);
    }

    /// <summary>
    /// Attribute arguments must be compile-time constants, hence a const. The refusal test compares
    /// whole messages, so a control added to the loader's list has to be added here too.
    /// </summary>
    private const string NotAControl = "neither a key, a mouse button (MouseLeft, MouseRight, MouseMiddle, MouseForward, MouseBack) nor a gamepad button "
        + "(GamepadA, GamepadB, GamepadX, GamepadY, GamepadLeftBumper, GamepadRightBumper, GamepadStart, GamepadSelect, GamepadLeftStick, GamepadRightStick)";

    [Fact]
    public void Gamepad_steps_plug_the_gamepad_in_and_hold_until_set_again()
    {
        // The steps fall on frame 3 (0.05 s) and frame 6 (0.1 s).
        var script = Load("""
            { "steps": [
              { "at": 0.05, "leftStick": [0, 1] },
              { "at": 0.05, "rightTrigger": 0.75 },
              { "at": 0.05, "press": "GamepadA" },
              { "at": 0.1, "release": "GamepadA" },
              { "at": 0.1, "rightStick": [-0.5, 0] },
              { "at": 0.1, "leftTrigger": 1 }
            ] }
            """);
        var scene = new Scene("Scripted");
        // The gamepad is fetched once, before the first Read, so the test relies on the same
        // object showing later changes.
        var pad = scene.Input.Gamepad;
        var frames = new List<(bool Connected, Vector2 Left, Vector2 Right, float LeftPull, float RightPull, bool A)>();
        for (int i = 0; i < 8; i++)
        {
            script.Read(scene);
            frames.Add((pad.Connected, pad.LeftStick, pad.RightStick, pad.LeftTrigger, pad.RightTrigger, pad.IsDown(GamepadButton.A)));
            scene.Step(script.FrameSeconds);
        }

        // No gamepad step has played by frame 2, so the gamepad does not yet count as connected.
        Assert.False(frames[2].Connected);
        Assert.Equal((true, Vector2.UnitY, Vector2.Zero, 0f, 0.75f, true), frames[3]);
        // The left stick and right trigger still have their values from frame 3, since no later
        // step sets them; only A was released.
        Assert.Equal((true, Vector2.UnitY, new Vector2(-0.5f, 0f), 1f, 0.75f, false), frames[6]);
        Assert.Equal(frames[6], frames[7]);
    }

    /// <summary>
    /// The expected text begins with the JSON path of the fault, counting steps from 0, so an error
    /// in the second step is reported at $.steps[1].
    /// </summary>
    [Theory]
    [InlineData("[]", "$: expected an object with a \"steps\" list")]
    [InlineData("""{ "steps": [], "loop": true }""", "$.loop: unknown field")]
    [InlineData("""{ "steps": [ 3 ] }""", "$.steps[0]: expected a step (a JSON object)")]
    [InlineData("""{ "steps": [ { "press": "G" } ] }""", "$.steps[0]: missing \"at\" (seconds from the start)")]
    [InlineData("""{ "steps": [ { "at": 1 } ] }""", "$.steps[0]: missing what to do (press, release, mouse, scroll, leftStick, rightStick, leftTrigger or rightTrigger)")]
    [InlineData("""{ "steps": [ { "at": -1, "press": "G" } ] }""", "$.steps[0].at: expected seconds, a number of at least 0, got -1")]
    [InlineData("""{ "steps": [ { "at": 0, "press": "G" }, { "at": 1, "press": "Gee" } ] }""",
        "$.steps[1].press: 'Gee' is " + NotAControl)]
    [InlineData("""{ "steps": [ { "at": 0, "press": "MouseSide" } ] }""",
        "$.steps[0].press: 'MouseSide' is " + NotAControl)]
    [InlineData("""{ "steps": [ { "at": 0, "press": "Gamepad1" } ] }""", "$.steps[0].press: 'Gamepad1' is " + NotAControl)]
    [InlineData("""{ "steps": [ { "at": 0, "press": "GamepadA,B" } ] }""", "$.steps[0].press: 'GamepadA,B' is " + NotAControl)]
    [InlineData("""{ "steps": [ { "at": 0, "mouse": [1] } ] }""", "$.steps[0].mouse: expected two numbers [x, y], got [1]")]
    [InlineData("""{ "steps": [ { "at": 0, "leftStick": [1, 1] } ] }""", "$.steps[0].leftStick: a stick's tilt is at most 1 long, got [1, 1]")]
    [InlineData("""{ "steps": [ { "at": 0, "rightTrigger": 1.5 } ] }""", "$.steps[0].rightTrigger: expected a trigger's pull, a number from 0 to 1, got 1.5")]
    [InlineData("""{ "steps": [ { "at": 0, "press": "G", "over": 1 } ] }""", "$.steps[0].over: only a mouse move glides")]
    [InlineData("""{ "steps": [ { "at": 0, "press": "G", "release": "G" } ] }""",
        "$.steps[0].release: a step does one thing; this one already has \"press\"")]
    [InlineData("""{ "steps": [ { "at": 0, "key": "G" } ] }""",
        "$.steps[0].key: unknown field (a step has at, and one of press, release, mouse, scroll, leftStick, rightStick, leftTrigger or rightTrigger)")]
    public void A_bad_script_is_refused_with_where_and_why(string text, string expected)
    {
        var file = Path.Combine(Path.GetTempPath(), $"arvo-script-{Guid.NewGuid():N}.json");
        File.WriteAllText(file, text);
        try
        {
            Assert.Null(ScriptedInput.Load(file, out var error));
            // The whole message is compared, so any rewording in the loader has to be repeated in
            // the cases above.
            Assert.Equal($"Input script {file}: {expected}", error);
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void A_missing_or_broken_file_is_named()
    {
        var missing = Path.Combine(Path.GetTempPath(), $"arvo-no-such-{Guid.NewGuid():N}.json");
        Assert.Null(ScriptedInput.Load(missing, out var error));
        Assert.StartsWith($"Input script {missing} could not be read: ", error);

        var broken = Path.Combine(Path.GetTempPath(), $"arvo-script-{Guid.NewGuid():N}.json");
        // The text stops inside the list, which makes it invalid JSON, not a script with a wrong
        // field.
        File.WriteAllText(broken, "{ \"steps\": [");
        try
        {
            Assert.Null(ScriptedInput.Load(broken, out error));
            Assert.StartsWith($"Input script {broken}: not valid JSON", error);
            File.WriteAllText(broken, "{ \"steps\": [\n  { \"at\": 0, \"press\": \"G\" }\n  { \"at\": 1 }\n] }");
            Assert.Null(ScriptedInput.Load(broken, out error));
            Assert.StartsWith($"Input script {broken}: not valid JSON at line 3, column 3: ", error);
            // System.Text.Json's own messages give a LineNumber counted from 0, which would
            // contradict the line stated in the error.
            Assert.DoesNotContain("LineNumber", error);
        }
        finally
        {
            File.Delete(broken);
        }

        // The temporary folder exists but is no file, and has a message of its own in place of a
        // general read error.
        var folder = Path.GetTempPath();
        Assert.Null(ScriptedInput.Load(folder, out error));
        Assert.Equal($"Input script {folder} is a folder: give the script's file.", error);
    }
}
