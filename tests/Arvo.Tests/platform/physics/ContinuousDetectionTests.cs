/*
 * Sends a small box without gravity at 1 m/s toward a trigger box and checks that it gets inside
 * under three detection modes, with the trigger either static or on a kinematic body.
 */
using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Physics;

namespace Arvo.Tests.Platform.Physics;

public class ContinuousDetectionTests
{
    /// <summary>Continuous detection looks ahead for solid shapes only: a body passes into a trigger volume as a discrete one does.</summary>
    [Theory]
    [InlineData(CollisionDetectionMode.Discrete, false)]
    [InlineData(CollisionDetectionMode.ContinuousDynamic, false)]
    [InlineData(CollisionDetectionMode.ContinuousSpeculative, false)]
    [InlineData(CollisionDetectionMode.Discrete, true)]
    [InlineData(CollisionDetectionMode.ContinuousDynamic, true)]
    [InlineData(CollisionDetectionMode.ContinuousSpeculative, true)]
    public void ABodyEntersATriggerVolumeInEveryDetectionMode(CollisionDetectionMode mode, bool zoneOnKinematicBody)
    {
        var scene = PhysicsScenes.Create();
        var zone = PhysicsScenes.StaticBox(scene, "Zone", new Vector3(0f, 1f, 1f), new Vector3(1f));
        zone.IsTrigger = true;
        if (zoneOnKinematicBody)
            zone.SceneObject.AddComponent<RigidBody>().IsKinematic = true;
        var body = PhysicsScenes.DynamicBox(scene, "Moving", new Vector3(0f, 1f, 0f), new Vector3(0.1f));
        body.UseGravity = false;
        body.CollisionDetection = mode;
        PhysicsScenes.Run(scene, 1);
        body.Velocity = new Vector3(0f, 0f, 1f);

        PhysicsScenes.Run(scene, 40);

        // The zone is 1 deep around z = 1, so its near face lies at 0.5. Had it acted as solid,
        // the 0.1 box would have stopped with its centre near 0.45; a centre past 0.75 shows it
        // went in.
        Assert.True(body.Position.Z > 0.75f, $"stopped at {body.Position.Z}");
    }
}
