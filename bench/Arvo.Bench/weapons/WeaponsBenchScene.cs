using System.Numerics;
using Arvo;
using Arvo.Platform;
using Arvo.Platform.Content;
using Arvo.Platform.Physics;

namespace Arvo.Bench.Weapons;

/// <summary>
/// A busy range: 100 arrows in flight (shot straight up at 60 m/s over open ground; each is brought back and shot
/// again after four seconds, a few each frame, so all of them always fly) and 20 automatic guns firing at 10 shots a
/// second into walls, each shot leaving an impact effect and throwing a casing, both from the scene's pool (casings
/// capped at <see cref="RaycastWeapon.MaxCasings"/>). Each gun's trigger is held by a driver standing in for the
/// hand. The tests link this file to check that warm frames allocate nothing.
/// </summary>
public static class WeaponsBenchScene
{
    public const float Frame = 0.02f;

    private static readonly Template hole = Template.Parse("""
        {"objects": [
          {"id": "fx", "name": "Bench Hole", "components": [{"type": "BulletHole", "BulletHoleDecal": {"ref": "decal"}, "DestroyTime": 2}]},
          {"id": "decal", "name": "Decal", "parent": "fx", "components": [{"type": "MeshRenderer", "Mesh": "Cylinder"}]}
        ]}
        """, "Bench Hole");

    private static readonly Template casing = Template.Parse("""
        {"objects": [{"id": "c", "name": "Bench Casing", "components": [
          {"type": "RigidBody", "Mass": 0.01}, {"type": "BoxCollider", "Size": [0.01, 0.01, 0.02]}]}]}
        """, "Bench Casing");

    private static readonly Template arrow = Template.Parse("""
        {"objects": [{"id": "a", "name": "Bench Arrow", "components": [
          {"type": "RigidBody", "Mass": 0.05}, {"type": "BoxCollider", "Size": [0.01, 0.01, 0.7]},
          {"type": "Grabbable", "GrabPhysics": "Kinematic"}, {"type": "Arrow"}]}]}
        """, "Bench Arrow");

    public static Scene Create(out List<Arrow> arrows, bool casings = true, bool holes = true, int arrowCount = 100)
    {
        var scene = new Scene("weapons bench");
        scene.Time.FixedDeltaTime = Frame;
        var floor = scene.CreateObject("Floor");
        floor.IsStatic = true;
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 10f);

        for (int i = 0; i < 20; i++)
        {
            var x = -9.5f + i;
            var wall = scene.CreateObject("Wall " + i);
            wall.IsStatic = true;
            wall.Transform.Position = new Vector3(x, 1f, 4f);
            wall.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 2f, 0.2f);
            AddGun(scene, new Vector3(x, 1f, 0f), casings, holes);
        }

        arrows = new List<Arrow>();
        var pool = TemplatePool.Of(scene);
        for (int i = 0; i < arrowCount; i++)
        {
            var at = new Vector3(-10f + i % 10 * 2f, 2f, 20f + i / 10 * 2f);
            arrows.Add(pool.Spawn(arrow, at, MathX.LookRotation(Vector3.UnitY, Vector3.UnitZ)).GetComponent<Arrow>()!);
        }
        scene.Step(Frame);
        var archer = scene.CreateObject("Archer").AddComponent<Archer>();
        archer.Arrows = arrows;
        archer.Starts = arrows.ConvertAll(a => a.Transform.Position);
        foreach (var a in arrows)
            a.ShootArrow(Launch);
        return scene;
    }

    private static readonly Vector3 Launch = new(0f, 60f, 0f);

    /// <summary>Shoots each arrow again from where it started after <see cref="FlightSeconds"/>, staggered over the arrows.</summary>
    private sealed class Archer : Component
    {
        private const float FlightSeconds = 4f;
        public List<Arrow> Arrows = null!;
        public List<Vector3> Starts = null!;
        private float[] flown = [];

        public override void Start()
        {
            flown = new float[Arrows.Count];
            for (int i = 0; i < Arrows.Count; i++)
                flown[i] = FlightSeconds * i / Arrows.Count;
        }

        public override void Update()
        {
            for (int i = 0; i < Arrows.Count; i++)
            {
                flown[i] += Scene.Time.DeltaTime;
                if (flown[i] < FlightSeconds)
                    continue;
                flown[i] = 0f;
                var rb = Arrows[i].GetComponent<RigidBody>()!;
                rb.Velocity = Vector3.Zero;
                rb.Position = Starts[i];
                rb.Rotation = MathX.LookRotation(Vector3.UnitY, Vector3.UnitZ);
                Arrows[i].ShootArrow(Launch);
            }
        }
    }

    private static void AddGun(Scene scene, Vector3 position, bool casings, bool holes)
    {
        var gun = scene.CreateObject("Gun");
        gun.SetActive(false);
        gun.Transform.Position = position;
        gun.AddComponent<RigidBody>().IsKinematic = true;
        gun.AddComponent<BoxCollider>().Size = new Vector3(0.04f, 0.1f, 0.2f);
        gun.AddComponent<Grabbable>();
        var weapon = gun.AddComponent<RaycastWeapon>();
        weapon.FiringMethod = FiringType.Automatic;
        weapon.FiringRate = 0.1f;
        weapon.ValidLayers = LayerMask.All;
        weapon.HitFXPrefab = holes ? hole : null;
        weapon.BulletCasingPrefab = casings ? casing : null;
        var muzzle = scene.CreateObject("Muzzle", gun).Transform;
        muzzle.LocalPosition = new Vector3(0f, 0f, 0.12f);
        weapon.MuzzlePointTransform = muzzle;
        var eject = scene.CreateObject("Eject", gun).Transform;
        eject.LocalPosition = new Vector3(0.05f, 0.03f, 0f);
        weapon.EjectPointTransform = eject;
        var slide = scene.CreateObject("Slide", gun).Transform;
        weapon.SlideTransform = slide;
        weapon.MuzzleFlashObject = scene.CreateObject("Flash", gun);
        gun.AddComponent<TriggerHeld>();
        gun.SetActive(true);
    }

    /// <summary>Holds a gun's trigger all the way, as the holding hand's grabbable would report it each frame.</summary>
    private sealed class TriggerHeld : Component
    {
        private RaycastWeapon? weapon;

        public override void Start() => weapon = GetComponent<RaycastWeapon>();

        public override void Update() => weapon?.OnTrigger(1f);
    }
}
