/*
 * Covers how LocomotionManager chooses between smooth movement and teleporting, stores the choice
 * and toggles it by input. The constructor points Preferences at a file in a temporary folder and
 * builds a rig that carries both locomotion components and the manager. Tests set the manager up
 * before the first step, since that is when it takes up its default or the stored choice.
 */
using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Physics;
using Arvo.Platform.Prefs;
using Arvo.Platform.XR;

namespace Arvo.Tests.Player;

public sealed class LocomotionManagerTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("arvo-locomotion").FullName;
    private readonly IDisposable preferences;
    private readonly TestRig rig = new(start: new Vector3(0f, 0.8275f, 0f));
    private readonly LocomotionManager manager;
    private readonly PlayerTeleport teleport;
    private readonly SmoothLocomotion smooth;

    public LocomotionManagerTests()
    {
        preferences = Preferences.Use(new Preferences(Path.Combine(folder, "preferences.json")));
        rig.Root.AddComponent<CharacterController>();
        smooth = rig.Root.AddComponent<SmoothLocomotion>();
        teleport = rig.Root.AddComponent<PlayerTeleport>();
        manager = rig.Root.AddComponent<LocomotionManager>();
    }

    /// <summary>
    /// xUnit builds a new instance for each test case, so each has its own folder and rig. The
    /// preferences are released before the folder that holds their file is deleted.
    /// </summary>
    public void Dispose()
    {
        preferences.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Two stored values cannot hold three choices: None is written as 1 and therefore comes back
    /// as SmoothLocomotion.
    /// </summary>
    [Theory]
    [InlineData(LocomotionType.Teleport, 0, LocomotionType.Teleport)]
    [InlineData(LocomotionType.SmoothLocomotion, 1, LocomotionType.SmoothLocomotion)]
    [InlineData(LocomotionType.None, 1, LocomotionType.SmoothLocomotion)]
    public void The_stored_choice_is_0_for_teleport_and_1_for_anything_else(LocomotionType chosen, int stored, LocomotionType readBack)
    {
        rig.Step();
        manager.ChangeLocomotion(chosen, true);
        // A new Preferences object reads the file itself, which shows that the choice reached the
        // disk. The fallback of -1 keeps a missing key from looking like a stored 0.
        Assert.Equal(stored, new Preferences(Path.Combine(folder, "preferences.json")).GetInt(LocomotionManager.LocomotionSelectionKey, -1));

        var next = new TestRig(RigParts.Player);
        var loader = next.Root.AddComponent<LocomotionManager>();
        loader.LoadLocomotionFromPrefs = true;
        next.Step();
        Assert.Equal(readBack, loader.SelectedLocomotion);
    }

    [Fact]
    public void Without_stored_preferences_the_default_is_used_and_switches_the_components()
    {
        // Set before the first step, because the manager applies its default there.
        manager.DefaultLocomotion = LocomotionType.SmoothLocomotion;
        rig.Step();
        Assert.Equal(LocomotionType.SmoothLocomotion, manager.SelectedLocomotion);
        Assert.True(smooth.Enabled);
        Assert.False(teleport.Enabled);
        Assert.False(teleport.TeleportationEnabled);

        manager.LocomotionToggle();
        Assert.Equal(LocomotionType.Teleport, manager.SelectedLocomotion);
        Assert.False(smooth.Enabled);
        Assert.True(teleport.Enabled);
    }

    [Fact]
    public void A_binding_that_stays_active_toggles_every_frame_it_reads_active()
    {
        manager.locomotionToggleInput = new() { ControllerBinding.AButton };
        rig.Step();
        // The button is never let go, so each frame toggles again. From the Teleport default,
        // three frames give smooth, teleport, smooth.
        rig.Xr.RightController.Set(CommonUsages.PrimaryButton, true);
        var seen = new List<LocomotionType>();
        for (int i = 0; i < 3; i++)
        {
            rig.Step();
            seen.Add(manager.SelectedLocomotion);
        }
        Assert.Equal([LocomotionType.SmoothLocomotion, LocomotionType.Teleport, LocomotionType.SmoothLocomotion], seen);
        Assert.Equal(3, rig.Scene.LogBook.Count("Toggle Raw Input"));
    }

    [Fact]
    public void A_toggle_by_action_suppresses_the_binding_check_in_the_same_frame()
    {
        manager.locomotionToggleInput = new() { ControllerBinding.AButton };
        manager.Enabled = false; // the action is taken up on enable
        manager.LocomotionToggleAction = new InputActionReference { Action = new InputAction("toggle", InputActionType.Button, "<Keyboard>/t") };
        manager.Enabled = true;
        rig.Step();
        // Key and button go down in the same frame. If both counted, the two toggles would cancel
        // out and leave Teleport selected, so ending on SmoothLocomotion with no raw input logged
        // shows that the action alone was used.
        rig.Scene.Input.Keyboard.SetKey(Key.T, true);
        rig.Xr.RightController.Set(CommonUsages.PrimaryButton, true);
        rig.Step();
        Assert.Equal(LocomotionType.SmoothLocomotion, manager.SelectedLocomotion);
        Assert.Equal(0, rig.Scene.LogBook.Count("Toggle Raw Input"));
    }
}
