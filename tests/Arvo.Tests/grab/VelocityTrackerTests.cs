/*
 * Checks the averaged linear and angular velocity that a grabber reports, which is what its recent
 * motion amounts to. Each test feeds the right controller a velocity or a pose, steps the rig so
 * that samples are taken, and compares the average.
 */
using System.Numerics;
using Arvo;

namespace Arvo.Tests.Grab;

public class VelocityTrackerTests
{
    private const ControllerHand R = ControllerHand.Right;
    private readonly TestRig rig = new();

    [Fact]
    public void TheDeviceVelocityIsTurnedByTheTrackingSpace()
    {
        rig.TrackingSpace.Rotation = Arvo.Platform.MathX.FromEuler(0f, 90f, 0f);
        rig.SetVelocity(R, new Vector3(0f, 0f, 1f));
        rig.Step(3);

        var v = rig.Right.GetGrabberAveragedVelocity();
        // A yaw of 90 degrees carries the forward axis (0, 0, 1) to (1, 0, 0).
        Assert.True(Vector3.Distance(new Vector3(1f, 0f, 0f), v) < 1e-5f, v.ToString());
    }

    [Fact]
    public void AControllerReportingExactlyZeroFallsBackToThePositionDifference()
    {
        // This first step gives the position difference a starting point.
        rig.Step();
        for (int i = 0; i < 3; i++)
        {
            // Moving 0.02 m in a step of 0.02 s is 1 m/s.
            rig.MoveHand(R, rig.RightController.Position + new Vector3(0.02f, 0f, 0f));
            rig.Step();
        }

        var v = rig.Right.GetGrabberAveragedVelocity();
        Assert.True(Vector3.Distance(new Vector3(1f, 0f, 0f), v) < 1e-3f, v.ToString());
    }

    [Fact]
    public void OnlyTheLastThreeSamplesCount()
    {
        rig.SetVelocity(R, new Vector3(9f, 0f, 0f));
        rig.Step(5);
        rig.SetVelocity(R, new Vector3(1f, 0f, 0f));
        rig.Step();
        rig.SetVelocity(R, new Vector3(2f, 0f, 0f));
        rig.Step();
        rig.SetVelocity(R, new Vector3(3f, 0f, 0f));
        rig.Step();

        // (1 + 2 + 3) / 3 = 2; one more kept sample of 9 would give 3.75.
        Assert.Equal(new Vector3(2f, 0f, 0f), rig.Right.GetGrabberAveragedVelocity());
    }

    [Fact]
    public void TheAngularVelocityComesFromTheRotationPerStep()
    {
        rig.Step();
        for (int i = 0; i < 3; i++)
        {
            rig.RightController.Rotation = Arvo.Platform.MathX.Combine(Arvo.Platform.MathX.FromEuler(0f, 1.1459156f, 0f), rig.RightController.Rotation);
            rig.Step();
        }

        var w = rig.Right.GetGrabberAveragedAngularVelocity();
        Assert.True(Vector3.Distance(new Vector3(0f, 1f, 0f), w) < 1e-3f, w.ToString()); // 1.1459 degrees per 0.02 s is 1 rad/s
    }
}
