/*
 * Checks the JSON report that GrabReport builds by watching a scene after each frame. One test
 * plays a grab and a throw on a TestRig and reads the written file back; the other gives Write a
 * path it cannot use and expects false with a reason.
 */
using System.Numerics;
using System.Text.Json;
using Arvo.Desktop;
using Arvo.Tests.Grab;

namespace Arvo.Tests.Desktop;

public class GrabReportTests
{
    private const ControllerHand R = ControllerHand.Right;

    [Fact]
    public void A_grab_and_a_throw_are_noted_with_the_hand_the_object_and_the_speed_at_release()
    {
        var rig = TestRig.Started();
        // The ball starts at the right hand's own position, so closing the grip there takes hold
        // of it.
        var item = rig.AddItem("Ball", rig.Right.Transform.Position);
        var report = new GrabReport();
        // Watch follows each rig step, so the report sees the state that frame ended with and
        // misses no frame.
        void Step(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                rig.Step();
                report.Watch(rig.Scene);
            }
        }
        Step(2);
        rig.SetGrip(R, 1f);
        Step(1);
        rig.SetVelocity(R, new Vector3(1.5f, 0f, 0f));
        Step(4);
        rig.SetGrip(R, 0f);
        Step(2);

        // This folder does not exist yet, so Write has to create it.
        var file = Path.Combine(Path.GetTempPath(), $"arvo-report-test-{Guid.NewGuid():N}", "report.json");
        Assert.True(report.Write(file, rig.Scene, out var error), error);
        using var json = JsonDocument.Parse(File.ReadAllText(file));
        Directory.Delete(Path.GetDirectoryName(file)!, recursive: true);
        var root = json.RootElement;
        Assert.Equal(rig.Scene.Name, root.GetProperty("scene").GetString());
        Assert.Equal(rig.Scene.Time.FrameCount, root.GetProperty("frames").GetInt32());
        var events = root.GetProperty("events").EnumerateArray().ToList();
        // Holding the ball over several frames adds no events: only the change at each end is
        // noted.
        Assert.Equal(2, events.Count);
        Assert.Equal(("grab", "Right", "Ball"), (events[0].GetProperty("kind").GetString(), events[0].GetProperty("hand").GetString(), events[0].GetProperty("object").GetString()));
        // A grab leaves the speed property out altogether instead of writing null.
        Assert.False(events[0].TryGetProperty("speed", out _));
        Assert.Equal(("release", "Right", "Ball"), (events[1].GetProperty("kind").GetString(), events[1].GetProperty("hand").GetString(), events[1].GetProperty("object").GetString()));
        // The grip closes before the third step and opens before the eighth, so the events lie 1 +
        // 4 = 5 frames apart.
        Assert.Equal(events[0].GetProperty("frame").GetInt32() + 5, events[1].GetProperty("frame").GetInt32());
        // The hand's 1.5 m/s, thrown at twice that: the speed the body was given as the hand let go.
        Assert.Equal(3f, events[1].GetProperty("speed").GetSingle(), 0.01f);
        Assert.Equal(item.Rigidbody!.Velocity.Length(), events[1].GetProperty("speed").GetSingle(), 0.01f);
    }

    [Fact]
    public void A_report_that_cannot_be_written_says_why()
    {
        var rig = TestRig.Started();
        var blocker = Path.Combine(Path.GetTempPath(), $"arvo-report-blocker-{Guid.NewGuid():N}");
        File.WriteAllText(blocker, "a file where the report's folder should be");
        try
        {
            var file = Path.Combine(blocker, "report.json");
            Assert.False(new GrabReport().Write(file, rig.Scene, out var error));
            // Only the start is compared, since the rest is the reason for the failure, whose
            // wording can differ between systems.
            Assert.StartsWith($"The report could not be written to {file}: ", error);
        }
        finally
        {
            File.Delete(blocker);
        }
    }
}
