using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Render;
using Arvo.Platform.XR;

namespace Arvo.Soak;

/// <summary>
/// Seeded random keyboard and mouse for the desktop headset emulator, as a restless user would play: walking,
/// turning and teleporting with the sticks' keys, looking around, switching hands, triggering, and again and again
/// reaching for a grabbable, gripping it, carrying it about and letting go with a swing (a throw). Now and then the
/// user teleports back to where the scene started, so a long run keeps coming back to the things to handle.
/// </summary>
public sealed class RandomInput
{
    private static readonly Key[] movementKeys = [Key.W, Key.A, Key.S, Key.D, Key.Q, Key.E, Key.UpArrow, Key.DownArrow, Key.LeftArrow, Key.RightArrow];
    private static readonly Key[] tappedKeys = [Key.Tab, Key.R, Key.LeftShift, Key.M, Key.Z, Key.X];

    private readonly Random random;
    private readonly List<Grabbable> grabbables = new();
    private Vector2 mouse = new(640, 360);
    private Vector2 mouseTarget = new(640, 360);
    private int tapped = -1;
    private int grabPhaseFrames;
    private GrabPhase phase;
    private Vector3? home;
    private Quaternion homeRotation;

    private enum GrabPhase { None, Reaching, Holding }

    public RandomInput(int seed) => random = new Random(seed);

    /// <summary>Sets this frame's keys, buttons, mouse position and wheel on the scene's input state.</summary>
    public void Apply(Scene scene, Vector2 screen)
    {
        var keyboard = scene.Input.Keyboard;
        var pointer = scene.Input.Mouse;
        if (home == null && scene.FindFirst<PlayerTeleport>() is { } start)
            (home, homeRotation) = (start.Transform.Position, start.Transform.Rotation);
        if (tapped >= 0)
        {
            keyboard.SetKey(tappedKeys[tapped], false);
            tapped = -1;
        }
        // A user stands still to reach for something.
        foreach (var key in movementKeys)
            if (phase == GrabPhase.Reaching)
                keyboard.SetKey(key, false);
            else if (random.NextDouble() < (keyboard.IsDown(key) ? 0.05 : 0.004))
                keyboard.SetKey(key, !keyboard.IsDown(key));
        if (random.NextDouble() < 0.004)
        {
            tapped = random.Next(tappedKeys.Length);
            keyboard.SetKey(tappedKeys[tapped], true);
        }
        if (random.NextDouble() < 0.01)
            pointer.SetButton(MouseButton.Left, !pointer.IsDown(MouseButton.Left));
        if (random.NextDouble() < (pointer.IsDown(MouseButton.Right) ? 0.05 : 0.003))
            pointer.SetButton(MouseButton.Right, !pointer.IsDown(MouseButton.Right));
        if (random.NextDouble() < 0.002)
            GoHome(scene);

        StepGrab(scene, keyboard, screen);
        var previous = mouse;
        mouse = Vector2.Lerp(mouse, mouseTarget, 0.25f);
        pointer.Position = mouse;
        pointer.Delta = mouse - previous;
        pointer.Scroll = random.NextDouble() < 0.005 ? new Vector2(0f, random.Next(-3, 4)) : Vector2.Zero;
    }

    private void StepGrab(Scene scene, Keyboard keyboard, Vector2 screen)
    {
        grabPhaseFrames--;
        switch (phase)
        {
            case GrabPhase.None:
                if (random.NextDouble() < 0.05 && ReachTarget(scene, screen) is { } reach)
                    (mouseTarget, phase, grabPhaseFrames) = (reach, GrabPhase.Reaching, 20);
                else if (random.NextDouble() < 0.02)
                    mouseTarget = new Vector2(random.NextSingle() * screen.X, random.NextSingle() * screen.Y);
                break;
            case GrabPhase.Reaching when grabPhaseFrames <= 0:
                keyboard.SetKey(Key.G, true);
                (phase, grabPhaseFrames) = (GrabPhase.Holding, random.Next(30, 240));
                break;
            case GrabPhase.Holding:
                if (random.NextDouble() < 0.03)
                    mouseTarget = new Vector2(random.NextSingle() * screen.X, random.NextSingle() * screen.Y);
                if (grabPhaseFrames <= 0)
                {
                    keyboard.SetKey(Key.G, false);
                    phase = GrabPhase.None;
                }
                break;
        }
    }

    private void GoHome(Scene scene)
    {
        if (home is { } position && scene.FindFirst<PlayerTeleport>() is { } teleport)
            teleport.TeleportPlayer(position, homeRotation);
    }

    /// <summary>The window pixel over a random grabbable in front of the main camera (the hand's depth set to reach it), or null.</summary>
    private Vector2? ReachTarget(Scene scene, Vector2 screen)
    {
        scene.FindAll(grabbables);
        var eye = Camera.Main;
        if (grabbables.Count == 0 || eye == null)
            return null;
        var emulator = scene.FindFirst<DesktopHeadsetEmulator>();
        if (emulator == null)
            return null;
        // Only what the hand can reach in front of the eye; of those, any one.
        for (int i = grabbables.Count - 1; i >= 0; i--)
        {
            var at = eye.WorldToScreenPoint(grabbables[i].Transform.Position);
            if (at.Z <= 0f || Vector3.Distance(eye.Transform.Position, grabbables[i].Transform.Position) > emulator.MaxHandDepth)
                grabbables.RemoveAt(i);
        }
        if (grabbables.Count == 0)
            return null;
        var target = grabbables[random.Next(grabbables.Count)].Transform.Position;
        var p = eye.WorldToScreenPoint(target);
        emulator.HandDepth = Math.Max(Vector3.Distance(eye.Transform.Position, target), emulator.MinHandDepth);
        return Vector2.Clamp(new Vector2(p.X, screen.Y - p.Y), Vector2.Zero, screen);
    }
}
