/*
 * Runs scenes against a real OpenXR runtime and checks the session's life, the headset's pose, the
 * input bridge and the release of native handles. StartedScene creates a scene and switches its
 * devices to OpenXR; from then on each scene step moves the session forward, so tests step in
 * bounded loops until a state is reached. Disposing the scene ends the session. The handle count
 * is static and shared by the process, so tests compare it with a value taken beforehand, and the
 * collection keeps them from overlapping.
 */
using Arvo;
using Arvo.Platform;
using System.Numerics;
using Arvo.Platform.XR;
using Arvo.Platform.XR.OpenXR;

namespace Arvo.Tests.Platform.XR;

/// <summary>The in-process runtime is one per process: these tests take it in turn.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class OpenXRCollection
{
    public const string Name = "OpenXR runtime";
}

[Collection(OpenXRCollection.Name)]
public class OpenXRBackendTests
{
    private const float Frame = 1f / 60f;

    /// <param name="simulatedFirst">connect the simulated devices first, as a scene with the desktop emulator does</param>
    private static Scene StartedScene(out OpenXRBackend backend, bool simulatedFirst = false)
    {
        var scene = new Scene();
        if (simulatedFirst)
            scene.Devices.Simulate();
        // The runtime's reason becomes the failure message. The caller owns the returned scene and
        // has to dispose it, or the session stays open for the next test.
        Assert.True(scene.Devices.UseOpenXR(out string reason), reason);
        backend = scene.Devices.OpenXR!;
        return scene;
    }

    /// <summary>
    /// Keeps the object inactive while configure runs, so the component has its settings before it
    /// becomes active.
    /// </summary>
    private static T Add<T>(Scene scene, Action<T>? configure = null) where T : Component, new()
    {
        var o = scene.CreateObject(typeof(T).Name);
        o.SetActive(false);
        var c = o.AddComponent<T>();
        configure?.Invoke(c);
        o.SetActive(true);
        return c;
    }

    [OpenXRFact]
    public void A_headless_session_becomes_ready_and_runs_with_the_runtime_s_headset_connected()
    {
        using var scene = StartedScene(out var backend);
        var states = new List<OpenXRSessionState>();
        backend.SessionStateChanged += states.Add;
        // The session starts over several frames; ten steps bound the wait, and the assertion
        // below reports a session that did not get there.
        for (int i = 0; i < 10 && !backend.IsRunning; i++)
            scene.Step(Frame);

        Assert.True(backend.IsRunning);
        // How far the session has moved on by now is up to the runtime, so each of these states is
        // accepted.
        Assert.Contains(backend.SessionState, new[] { OpenXRSessionState.Ready, OpenXRSessionState.Synchronized,
            OpenXRSessionState.Visible, OpenXRSessionState.Focused });
        Assert.StartsWith("Monado", scene.Devices.LoadedDeviceName);
        var head = scene.Devices.FindFirst(InputDeviceCharacteristics.HeadMounted);
        Assert.True(head.IsValid);
        Assert.Equal(backend.SystemName, head.Name);
        Assert.Equal("Monado: Simulated HMD", head.Name);
        Assert.True(scene.Devices.DisplayActive);
    }

    [OpenXRFact]
    public void The_simulated_head_moves_over_time_and_a_tracked_camera_follows_it()
    {
        using var scene = StartedScene(out _);
        var camera = Add<TrackedDevice>(scene, t => t.Device = TrackableDevice.HMD);
        // These steps give the camera its first pose, so the jump from where it was created does
        // not count as movement.
        scene.Step(Frame);
        scene.Step(Frame);
        var firstPosition = camera.Transform.LocalPosition;
        var firstRotation = camera.Transform.LocalRotation;

        for (int i = 0; i < 30; i++)
        {
            // The runtime needs real time to pass, not just steps: 30 sleeps of 20 ms give the
            // head at least 0.6 s to move.
            Thread.Sleep(20);
            scene.Step(Frame);
        }

        var head = scene.Devices.FindFirst(InputDeviceCharacteristics.HeadMounted);
        Assert.True(head.TryGetFeatureValue(CommonUsages.DeviceRotation, out Quaternion rotation));
        Assert.True(float.IsFinite(rotation.W));
        float moved = Vector3.Distance(firstPosition, camera.Transform.LocalPosition);
        float turned = MathX.Angle(firstRotation, camera.Transform.LocalRotation);
        // Either change is enough: more than 0.1 mm of movement or more than 0.1 degrees of turn.
        Assert.True(moved > 1e-4f || turned > 0.1f, $"the camera stayed put: moved {moved} m, turned {turned} degrees");
    }

    [OpenXRFact]
    public void The_input_bridge_finds_the_runtime_s_headset_in_place_of_simulated_ones_and_its_tracking_origin_requests_are_answered()
    {
        // Simulated devices are connected first, so finding the runtime's headset below proves
        // that it took their place.
        using var scene = StartedScene(out var backend, simulatedFirst: true);
        var bridge = Add<InputBridge>(scene, b => b.TrackingOrigin = TrackingOriginModeFlags.Floor);
        for (int i = 0; i < 5; i++)
            scene.Step(Frame);

        Assert.Equal("Monado: Simulated HMD", bridge.GetHMD().Name);
        Assert.True(bridge.HMDActive);
        Assert.Equal(TrackingOriginModeFlags.Floor, backend.InputSubsystem.CurrentMode);
        Assert.DoesNotContain(scene.LogBook.Entries, e => e.Text.StartsWith("Failed to set TrackingOriginMode"));
        Assert.DoesNotContain(scene.LogBook.Entries, e => e.Text.Contains("refused the bindings"));

        // The runtime offers no unbounded space to this back end: the bridge's refusal path reports it.
        bridge.SetTrackingOriginMode(TrackingOriginModeFlags.Unbounded);
        // Clears the bridge's private flag so that it sends the request again in a later step. The
        // field is found by name, so renaming it makes GetField return null and this line throw.
        typeof(InputBridge).GetField("setTrackingOrigin", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!
            .SetValue(bridge, false);
        scene.Step(Frame);
        scene.Step(Frame);
        Assert.Contains(scene.LogBook.Entries, e => e.Text == "Failed to set TrackingOriginMode to Unbounded");
        // A refused request leaves the earlier mode in force.
        Assert.Equal(TrackingOriginModeFlags.Floor, backend.InputSubsystem.CurrentMode);
    }

    [OpenXRFact]
    public void Scene_loads_keep_one_session_and_disposing_the_scene_lets_every_handle_go()
    {
        // Taken before the scene exists, as the level that disposing must return to.
        int before = OpenXRBackend.LiveHandles;
        var folder = Directory.CreateTempSubdirectory("arvo-openxr");
        try
        {
            Directory.CreateDirectory(Path.Combine(folder.FullName, "scenes"));
            File.WriteAllText(Path.Combine(folder.FullName, "scenes", "empty.json"), """{ "objects": [ { "id": "a", "name": "A" } ] }""");
            // Declared inside the try block, so it is disposed before the finally block deletes
            // the folder it uses.
            using var content = Arvo.Platform.Content.ContentRoot.Use(folder.FullName);

            var scene = StartedScene(out var backend);
            scene.Step(Frame);
            int held = OpenXRBackend.LiveHandles;
            // Guards the later comparisons: if starting a session did not raise the count, they
            // would prove nothing.
            Assert.True(held > before);
            // Over 100 loads even one handle kept per load would add 100 to the count.
            for (int i = 0; i < 100; i++)
            {
                scene.LoadScene("empty");
                scene.Step(Frame);
            }
            Assert.Equal(held, OpenXRBackend.LiveHandles);
            Assert.True(backend.IsRunning);

            // Disposed by hand instead of with using, because the checks that follow look at the
            // state afterwards.
            scene.Dispose();
            Assert.Equal(before, OpenXRBackend.LiveHandles);
            Assert.Equal(OpenXRSessionState.Ended, backend.SessionState);
            Assert.False(scene.Devices.FindFirst(InputDeviceCharacteristics.HeadMounted).IsValid);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [OpenXRFact]
    public void An_ended_session_disconnects_the_headset_says_so_and_the_scene_runs_on()
    {
        using var scene = StartedScene(out var backend);
        var camera = Add<TrackedDevice>(scene, t => t.Device = TrackableDevice.HMD);
        for (int i = 0; i < 10 && !backend.IsRunning; i++)
            scene.Step(Frame);
        // The exit has to be requested from a running session, or the rest would not test an
        // ending one.
        Assert.True(backend.IsRunning);

        backend.RequestExit();
        // The request takes effect through later steps, as the runtime reports its state changes.
        for (int i = 0; i < 10 && backend.SessionState != OpenXRSessionState.Ended; i++)
            scene.Step(Frame);

        Assert.Equal(OpenXRSessionState.Ended, backend.SessionState);
        Assert.False(backend.IsRunning);
        Assert.False(scene.Devices.FindFirst(InputDeviceCharacteristics.HeadMounted).IsValid);
        Assert.False(scene.Devices.DisplayActive);
        Assert.Contains(scene.LogBook.Entries, e => e.Level == LogLevel.Warning && e.Text.StartsWith("OpenXR: the runtime ended the session"));
        // With the headset gone the tracked camera must keep its last pose, not snap back to the
        // origin.
        var pose = camera.Transform.LocalPosition;
        scene.Step(Frame);
        Assert.Equal(pose, camera.Transform.LocalPosition);
    }

    [OpenXRFact]
    public void Scenes_made_and_disposed_in_turn_leak_no_handles()
    {
        int before = OpenXRBackend.LiveHandles;
        for (int i = 0; i < 5; i++)
        {
            // The using declaration disposes the scene at the end of each pass, so one session is
            // over before the next begins.
            using var scene = StartedScene(out _);
            scene.Step(Frame);
        }
        Assert.Equal(before, OpenXRBackend.LiveHandles);
    }
}
