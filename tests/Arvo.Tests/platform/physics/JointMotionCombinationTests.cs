/*
 * Drives one configurable joint through all 3^6 = 729 choices of locked, limited and free axes,
 * changing the same joint in place rather than building a scene for each. A combination sets the
 * motions, kicks the held body, runs three steps and judges the result. It then puts the body
 * back, since the next combination starts from that pose. Failures are gathered and reported
 * together at the end.
 */
using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Physics;

namespace Arvo.Tests.Platform.Physics;

public class JointMotionCombinationTests
{
    private static readonly ConfigurableJointMotion[] Motions =
        [ConfigurableJointMotion.Locked, ConfigurableJointMotion.Limited, ConfigurableJointMotion.Free];

    /// <summary>
    /// Every locked / limited / free choice of the three linear and three angular axes builds and steps: a body
    /// hanging on a kinematic hand, pushed and spun, stays finite and the log stays free of errors. Limits are
    /// tried both with a range and with none (a limited axis without range holds like a locked one).
    /// </summary>
    [Theory]
    [InlineData(0.05f, 30f)]
    [InlineData(0f, 0f)]
    public void EveryCombinationOfAxisMotionsSteps(float linearLimit, float angularLimit)
    {
        var scene = PhysicsScenes.Create();
        var hand = scene.CreateObject("Hand");
        hand.Transform.Position = new Vector3(0f, 1.5f, 0f);
        var handBody = hand.AddComponent<RigidBody>();
        handBody.IsKinematic = true;
        var held = PhysicsScenes.DynamicBox(scene, "Held", new Vector3(0f, 1.5f, 0.1f), new Vector3(0.1f));
        // The table top is at 1.38 + 0.05 = 1.43 and the held box's underside at 1.5 - 0.05 =
        // 1.45, so a drop of 0.02 brings contact into play beside the joint.
        PhysicsScenes.StaticBox(scene, "Table", new Vector3(0f, 1.38f, 0.1f), new Vector3(1f, 0.1f, 1f));
        var joint = hand.AddComponent<ConfigurableJoint>();
        joint.ConnectedBody = held;
        joint.XDrive = joint.YDrive = joint.ZDrive = new JointDrive(3000f, 5f);
        joint.RotationDriveMode = RotationDriveMode.Slerp;
        joint.SlerpDrive = new JointDrive(500f, 5f);
        joint.LinearLimit = new SoftJointLimit(linearLimit);
        // The low limit takes the negated value, so 30 gives a range of -30 to 30 and 0 leaves no
        // range at all.
        joint.LowAngularXLimit = new SoftJointLimit(-angularLimit);
        joint.HighAngularXLimit = new SoftJointLimit(angularLimit);
        joint.AngularYLimit = new SoftJointLimit(angularLimit);
        joint.AngularZLimit = new SoftJointLimit(angularLimit);

        int errors = 0;
        // The handler adds to a local that is set back to 0 for each combination, so an error
        // counts against the motions that caused it.
        scene.LogBook.Written += e => errors += e.Level == LogLevel.Error ? 1 : 0;
        var failures = new List<string>();
        foreach (var x in Motions)
        foreach (var y in Motions)
        foreach (var z in Motions)
        foreach (var ax in Motions)
        foreach (var ay in Motions)
        foreach (var az in Motions)
        {
            joint.XMotion = x;
            joint.YMotion = y;
            joint.ZMotion = z;
            joint.AngularXMotion = ax;
            joint.AngularYMotion = ay;
            joint.AngularZMotion = az;
            errors = 0;
            held.AngularVelocity = new Vector3(3f, -2f, 4f);
            held.Velocity = new Vector3(0.5f, -1f, 0.3f);
            string? thrown = null;
            // An exception is noted as text instead of ending the test, so the remaining
            // combinations still run.
            try
            {
                PhysicsScenes.Run(scene, 3);
            }
            catch (Exception e)
            {
                thrown = e.GetType().Name + " " + e.Message;
            }
            bool finite = Finite(held.Position) && float.IsFinite(held.Rotation.W);
            const ConfigurableJointMotion L = ConfigurableJointMotion.Locked;
            // Drift is judged only where all three axes of a kind are locked, as other choices may
            // rightly move. The kick must then leave the body within 0.01 of its start, or within
            // 2 degrees of no rotation.
            bool drifted = (x == L && y == L && z == L && Vector3.Distance(held.Position, new Vector3(0f, 1.5f, 0.1f)) > 0.01f)
                || (ax == L && ay == L && az == L && MathX.Angle(held.Rotation, Quaternion.Identity) > 2f);
            // The drives are set throughout, so a constraint is expected even with all axes free;
            // a count of 0 would mean a joint that silently holds nothing.
            if (thrown != null || !finite || errors > 0 || drifted || joint.Constraints.Count == 0)
                failures.Add($"{x} {y} {z} / {ax} {ay} {az}: {thrown} finite {finite}, errors {errors}, drifted {drifted}, constraints {joint.Constraints.Count}");
            // Back to a known pose for the next combination.
            held.Position = new Vector3(0f, 1.5f, 0.1f);
            held.Rotation = Quaternion.Identity;
            held.Velocity = held.AngularVelocity = Vector3.Zero;
        }
        Assert.True(failures.Count == 0, $"{failures.Count} of 729 failed:\n" + string.Join("\n", failures.Take(20)));
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
