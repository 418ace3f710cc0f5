using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Content;
using Arvo.Platform.Physics;

namespace Arvo.Tests.Weapons;

/// <summary>
/// A bow held in the left hand of a <see cref="TestRig"/>, facing +Z, its string at rest at the bow's origin, with an
/// <see cref="ArrowGrabArea"/> around the string; arrows come from the "TestArrow" template (a 0.7 m shaft).
/// </summary>
internal sealed class BowRig
{
    public const string ArrowName = "TestArrow";

    public static readonly Template ArrowTemplate = Template.Parse("""
        {"objects": [{"id": "a", "name": "TestArrow", "components": [
          {"type": "RigidBody", "Mass": 0.05},
          {"type": "BoxCollider", "Size": [0.01, 0.01, 0.7]},
          {"type": "Grabbable", "GrabPhysics": "Kinematic"},
          {"type": "Arrow"}
        ]}]}
        """, ArrowName);

    public readonly TestRig Rig = TestRig.Started();
    public readonly Bow Bow;

    static BowRig() => Assets.Register(ArrowName, ArrowTemplate);

    public Scene Scene => Rig.Scene;

    public BowRig(Action<Bow>? configure = null)
    {
        var bowObject = Scene.CreateObject("Bow");
        bowObject.SetActive(false);
        bowObject.Transform.Position = Rig.Left.Transform.Position;
        bowObject.AddComponent<RigidBody>().UseGravity = false;
        bowObject.AddComponent<BoxCollider>().Size = new Vector3(0.05f, 0.6f, 0.05f);
        bowObject.AddComponent<Grabbable>().GrabPhysics = GrabPhysics.Kinematic;
        Bow = bowObject.AddComponent<Bow>();
        Bow.ArrowPrefabName = ArrowName;
        Bow.ArrowKnock = Scene.CreateObject("Knock", bowObject).Transform;
        Bow.ArrowRest = Scene.CreateObject("Rest", bowObject).Transform;
        Bow.ArrowRest.LocalPosition = new Vector3(0f, 0f, 0.05f);
        var area = Scene.CreateObject("StringArea", bowObject);
        var volume = area.AddComponent<SphereCollider>();
        volume.IsTrigger = true;
        volume.Radius = 0.08f;
        area.AddComponent<ArrowGrabArea>();
        configure?.Invoke(Bow);
        bowObject.SetActive(true);

        Rig.PutInReach(Rig.Left, bowObject.GetComponent<Grabbable>()!);
        Rig.SetGrip(ControllerHand.Left, 1f);
        Rig.Step();
        if (!Bow.GetComponent<Grabbable>()!.BeingHeld)
            throw new InvalidOperationException("the bow was not taken");
        // The right hand comes away from the string so that it can enter the string's volume later.
        Rig.MoveHand(ControllerHand.Right, Bow.Transform.Position + new Vector3(0.5f, 0f, 0f));
        Rig.Step();
    }

    /// <summary>The right hand goes to the string and pulls its trigger: a new arrow is nocked.</summary>
    public Arrow NockFromString()
    {
        Rig.MoveHand(ControllerHand.Right, Bow.ArrowKnock!.Position);
        Rig.Step();
        Rig.SetTrigger(ControllerHand.Right, 1f);
        Rig.Step();
        return Bow.GrabbedArrow ?? throw new InvalidOperationException("no arrow was nocked");
    }

    /// <summary>Draws the string: the right hand <paramref name="distance"/> metres behind the bow's origin.</summary>
    public void Draw(float distance, int frames = 2)
    {
        Rig.MoveHand(ControllerHand.Right, Bow.Transform.Position - Bow.Transform.Forward * distance);
        Rig.Step(frames);
    }

    /// <summary>An arrow from the template, started, facing along <paramref name="forward"/> at <paramref name="position"/>.</summary>
    public static Arrow LooseArrow(Scene scene, Vector3 position, Vector3 forward)
    {
        var o = TemplatePool.Of(scene).Spawn(ArrowTemplate, position, MathX.LookRotation(forward));
        scene.Step(TestRig.PhysicsFrame);
        return o.GetComponent<Arrow>()!;
    }
}
