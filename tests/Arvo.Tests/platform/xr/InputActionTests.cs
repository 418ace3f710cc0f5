/*
 * Binds input actions to control paths, drives simulated controllers, keyboard and mouse, and
 * checks what the actions read and when they are performed. A test usually sets a control, steps
 * the scene so that enabled actions refresh, then looks at the value or at a counter filled by
 * Performed. Enable ties an action to a scene and must come before it can read or be performed.
 * The last tests cover lookup through sets and references, and copying actions along with their
 * object.
 */
using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.XR;

namespace Arvo.Tests.Platform.XR;

public class InputActionTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// The simulator supplies the headset and controllers that the XRController and XRHMD paths
    /// need.
    /// </summary>
    private static (Scene Scene, SimulatedXR Sim) NewScene()
    {
        var scene = new Scene();
        return (scene, scene.Devices.Simulate());
    }

    /// <summary>
    /// The cases show that braces around a control are optional, that key names ignore case and
    /// that "1" means Digit1. The scroll of (0, 2) reads as its length, 2. The right grip and the W
    /// key are not set, so they read 0.
    /// </summary>
    [Theory]
    [InlineData("<XRController>{LeftHand}/{grip}", 0.6f)]
    [InlineData("<XRController>{LeftHand}/grip", 0.6f)]
    [InlineData("<XRController>{LeftHand}/triggerTouched", 0.25f)]
    [InlineData("<XRController>{LeftHand}/{menu}", 1f)]
    [InlineData("<XRController>{RightHand}/{grip}", 0f)]
    [InlineData("<XRController>/{grip}", 0.6f)] // any controller: the first connected
    [InlineData("<XRHMD>/{userPresence}", 1f)]
    [InlineData("<Keyboard>/space", 1f)]
    [InlineData("<Keyboard>/LEFTSHIFT", 1f)]
    [InlineData("<Keyboard>/1", 1f)]
    [InlineData("<Keyboard>/w", 0f)]
    [InlineData("<Mouse>/rightButton", 1f)]
    [InlineData("<Mouse>/scroll", 2f)]
    public void BindingPathsReadTheirControl(string path, float expected)
    {
        var (scene, sim) = NewScene();
        sim.LeftController.Set(CommonUsages.Grip, 0.6f);
        sim.LeftController.Set(CommonUsages.IndexTouch, 0.25f);
        sim.LeftController.Set(CommonUsages.MenuButton, true);
        scene.Input.Keyboard.SetKey(Key.Space, true);
        scene.Input.Keyboard.SetKey(Key.LeftShift, true);
        scene.Input.Keyboard.SetKey(Key.Digit1, true);
        scene.Input.Mouse.SetButton(MouseButton.Right, true);
        scene.Input.Mouse.Scroll = new Vector2(0, 2);
        var action = new InputAction("test", InputActionType.Value, path);
        // No step follows, so the value has to be readable as soon as the action is enabled.
        action.Enable(scene);
        Assert.Equal(expected, action.ReadFloat(), 5);
        // Without this the cases that expect 0 would also pass for a path that was not understood.
        Assert.False(scene.LogBook.Contains(LogLevel.Warning, $"Input action 'test' has an unknown binding path '{path}'; it reads nothing."));
    }

    /// <summary>
    /// "12", "-1" and "a,b" are texts that Enum.TryParse can accept, as numbers or as a list of
    /// names, so passing a key name straight to it would not reject them. The other cases have an
    /// unknown control, hand or device, or a malformed path.
    /// </summary>
    [Theory]
    [InlineData("<XRController>{LeftHand}/{nope}")]
    [InlineData("<XRController>{Middle}/{grip}")]
    [InlineData("<Gamepad>/buttonSouth")]
    [InlineData("<Keyboard>/notakey")]
    [InlineData("<Keyboard>/12")]
    [InlineData("<Keyboard>/-1")]
    [InlineData("<Keyboard>/a,b")]
    [InlineData("<Mouse>/wheel")]
    [InlineData("XRController/grip")]
    [InlineData("<Keyboard>")]
    [InlineData("")]
    public void UnknownBindingPathsWarnAndReadNothing(string path)
    {
        var (scene, _) = NewScene();
        var action = new InputAction("bad", InputActionType.Button, path);
        action.Enable(scene);
        scene.Step(Frame);
        Assert.True(scene.LogBook.Contains(LogLevel.Warning, $"Input action 'bad' has an unknown binding path '{path}'; it reads nothing."));
        Assert.Equal(0f, action.ReadFloat());
    }

    [Fact]
    public void TwoDimensionalControlsReadAsVectors()
    {
        var (scene, sim) = NewScene();
        sim.RightController.Set(CommonUsages.Primary2DAxis, new Vector2(0.6f, -0.8f));
        var stick = new InputAction("move", InputActionType.Value, "<XRController>{RightHand}/{primary2DAxis}");
        stick.Enable(scene);
        Assert.Equal(new Vector2(0.6f, -0.8f), stick.ReadVector2());
        // Read as a single number, a vector gives its length: 0.36 + 0.64 = 1, and the root of
        // that is 1.
        Assert.Equal(1f, stick.ReadFloat(), 5);
    }

    [Fact]
    public void TheMostActuatedBindingWins()
    {
        var (scene, sim) = NewScene();
        var action = new InputAction("grab", InputActionType.Value, "<XRController>{LeftHand}/{grip}");
        action.AddBinding("<Keyboard>/g");
        action.Enable(scene);
        sim.LeftController.Set(CommonUsages.Grip, 0.3f);
        scene.Step(Frame);
        Assert.Equal(0.3f, action.ReadFloat());
        // A held key counts as 1 and so beats the grip's 0.3, which is still set.
        scene.Input.Keyboard.SetKey(Key.G, true);
        scene.Step(Frame);
        Assert.Equal(1f, action.ReadFloat());
    }

    [Fact]
    public void ButtonsArePerformedOnPressOnly()
    {
        var (scene, sim) = NewScene();
        var button = new InputAction("fire", InputActionType.Button, "<XRController>{RightHand}/{trigger}");
        int performed = 0;
        button.Performed += _ => performed++;
        button.Enable(scene);
        // 0.4 is not yet a press, 0.5 is the first, and 0.9 is the same press held. 0.2 releases
        // without being performed, which lets 0.6 count as the second press.
        foreach (var (trigger, count) in new[] { (0.4f, 0), (0.5f, 1), (0.9f, 1), (0.2f, 1), (0.6f, 2) })
        {
            sim.RightController.Set(CommonUsages.Trigger, trigger);
            scene.Step(Frame);
            Assert.Equal(count, performed);
        }
        Assert.True(button.IsPressed);
    }

    [Fact]
    public void ValuesArePerformedWhenTheyLeaveZero()
    {
        var (scene, sim) = NewScene();
        var value = new InputAction("grip", InputActionType.Value, "<XRController>{RightHand}/{grip}");
        var seen = new List<float>();
        value.Performed += c => seen.Add(c.ReadFloat());
        value.Enable(scene);
        // 0.1 leaves zero and is performed; 0.5 is not, because the value was already above zero.
        // The return to 0 arms it again, so 0.3 is performed.
        foreach (var grip in new[] { 0f, 0.1f, 0.5f, 0f, 0.3f })
        {
            sim.RightController.Set(CommonUsages.Grip, grip);
            scene.Step(Frame);
        }
        Assert.Equal(new[] { 0.1f, 0.3f }, seen);
    }

    [Fact]
    public void DisabledActionsReadZeroAndAreNotPerformed()
    {
        var (scene, _) = NewScene();
        var action = new InputAction("jump", InputActionType.Button, "<Keyboard>/space");
        int performed = 0;
        action.Performed += _ => performed++;
        action.Enable(scene);
        // Disabled before the key goes down, so the step has a pressed control but no action to
        // refresh. The count of 0 below shows that the scene has let go of the action too.
        action.Disable();
        scene.Input.Keyboard.SetKey(Key.Space, true);
        scene.Step(Frame);
        Assert.Equal((0, 0f, false), (performed, action.ReadFloat(), action.Enabled));
        Assert.Equal(0, scene.Input.EnabledActionCount);
    }

    [Fact]
    public void AListenerMayDisableActionsWhileTheyRefresh()
    {
        var (scene, _) = NewScene();
        var first = new InputAction("a", InputActionType.Button, "<Keyboard>/a");
        var second = new InputAction("b", InputActionType.Button, "<Keyboard>/a");
        // Both actions listen to the same key. The first to refresh disables the other from inside
        // the scene's pass, which must neither throw nor still perform the second.
        first.Performed += _ => second.Disable();
        int secondPerformed = 0;
        second.Performed += _ => secondPerformed++;
        first.Enable(scene);
        second.Enable(scene);
        scene.Input.Keyboard.SetKey(Key.A, true);
        scene.Step(Frame);
        Assert.Equal(0, secondPerformed);
    }

    [Fact]
    public void KeyAndMouseEdgesLastOneFrameAndMovementResets()
    {
        var (scene, _) = NewScene();
        var keyboard = scene.Input.Keyboard;
        var mouse = scene.Input.Mouse;
        keyboard.SetKey(Key.E, true);
        mouse.SetButton(MouseButton.Left, true);
        mouse.Delta = new Vector2(3, 4);
        // Checked before any step: edges compare with the end of the previous frame, when nothing
        // was held.
        Assert.True(keyboard.WasPressedThisFrame(Key.E) && mouse.WasPressedThisFrame(MouseButton.Left));
        scene.Step(Frame);
        Assert.False(keyboard.WasPressedThisFrame(Key.E) || mouse.WasPressedThisFrame(MouseButton.Left));
        Assert.True(keyboard.IsDown(Key.E));
        // Movement belongs to one frame, so the step clears it, while the held key stays down.
        Assert.Equal(Vector2.Zero, mouse.Delta);
        keyboard.SetKey(Key.E, false);
        Assert.True(keyboard.WasReleasedThisFrame(Key.E));
    }

    [Fact]
    public void SetsFindActionsByMapAndNameAndReferencesResolveThem()
    {
        var (scene, _) = NewScene();
        var jump = new InputAction("jump", InputActionType.Button, "<Keyboard>/space");
        var select = new InputAction("select", InputActionType.Button, "<Mouse>/leftButton");
        var set = new InputActionSet
        {
            Maps =
            {
                new InputActionMap { Name = "Player", Actions = { jump } },
                new InputActionMap { Name = "UI", Actions = { select } },
            },
        };
        // A path with a map name searches that map alone, so "Player/select" finds nothing even
        // though "UI" has a "select". A bare name searches across the maps.
        Assert.Same(select, set.FindAction("UI/select"));
        Assert.Same(select, set.FindAction("select"));
        Assert.Null(set.FindAction("Player/select"));
        Assert.Null(new InputActionReference { Path = "UI/select" }.Resolve(scene)); // not enabled in the scene yet

        // Enabling the set is what lets a reference by path find its actions through the scene.
        set.Enable(scene);
        Assert.True(jump.Enabled && select.Enabled);
        Assert.Same(select, new InputActionReference { Path = "UI/select" }.Resolve(scene));
        set.Disable();
        Assert.False(jump.Enabled || select.Enabled);

        // A reference that carries its own action needs no set: Resolve enables that action
        // itself. One with neither action nor path resolves to null.
        var inline = new InputActionReference { Action = new InputAction("own", InputActionType.Value, "<Keyboard>/q") };
        Assert.True(inline.Resolve(scene)!.Enabled);
        Assert.Null(new InputActionReference().Resolve(scene));
    }

    [Fact]
    public void ActionsAreCopiedDisabledWithTheirObject()
    {
        var (scene, _) = NewScene();
        var holder = scene.CreateObject("Holder").AddComponent<ActionHolder>();
        holder.Reference = new InputActionReference { Action = new InputAction("x", InputActionType.Button, "<Keyboard>/x") };
        // Resolving enables the source action, so the check below shows that the copy does not
        // inherit the enabled state.
        holder.Reference.Resolve(scene);
        var copy = scene.Instantiate(holder.SceneObject).GetComponent<ActionHolder>()!;
        // The copy needs an action of its own with the same bindings; a shared one would let
        // either object disable the other's input.
        Assert.NotSame(holder.Reference.Action, copy.Reference!.Action);
        Assert.Equal(new[] { "<Keyboard>/x" }, copy.Reference.Action!.Bindings);
        Assert.False(copy.Reference.Action.Enabled);
    }

    /// <summary>
    /// A minimal component whose field gives Instantiate a reference with an inline action to copy.
    /// </summary>
    private sealed class ActionHolder : Component
    {
        public InputActionReference? Reference;
    }
}
