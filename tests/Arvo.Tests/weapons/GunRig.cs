using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Audio;
using Arvo.Platform.Physics;

namespace Arvo.Tests.Weapons;

/// <summary>
/// A gun held in the right hand of a <see cref="TestRig"/>, built as the range builds its pistol: grabbable body,
/// muzzle looking along +Z, eject point, slide model, a grabbable <see cref="WeaponSlide"/>, chamber model and flash.
/// The trigger is pulled through the simulated controller and the input bridge.
/// </summary>
internal sealed class GunRig
{
    public readonly TestRig Rig = TestRig.Started();
    public readonly RaycastWeapon Gun;
    public readonly WeaponSlide Slide;
    public readonly AudioClip Click = AudioClip.Create("click", new float[441000], 1, 44100);
    public readonly AudioClip Bang = AudioClip.Create("shot", new float[441000], 1, 44100);
    public readonly List<float> ShotTimes = new();
    public int Hits;

    public Scene Scene => Rig.Scene;

    public GunRig(Action<RaycastWeapon>? configure = null, bool handJoint = false)
    {
        if (handJoint)
            Rig.Right.SceneObject.AddComponent<ConfigurableJoint>();
        Rig.Step(20); // past the first fire-rate interval (even the slow-motion one) after the scene's start
        var hand = Rig.Right.Transform.Position;
        var gun = Scene.CreateObject("Pistol");
        gun.SetActive(false);
        gun.Transform.Position = hand;
        var body = gun.AddComponent<RigidBody>();
        body.UseGravity = false;
        gun.AddComponent<BoxCollider>().Size = new Vector3(0.04f, 0.1f, 0.18f);
        var grab = gun.AddComponent<Grabbable>();
        grab.GrabPhysics = GrabPhysics.Kinematic;
        Gun = gun.AddComponent<RaycastWeapon>();
        Gun.ValidLayers = LayerMask.All;
        Gun.EmptySound = Click;
        Gun.GunShotSound = Bang;
        Gun.MuzzlePointTransform = Child(gun, "Muzzle", new Vector3(0f, 0.03f, 0.1f));
        Gun.EjectPointTransform = Child(gun, "Eject", new Vector3(0.03f, 0.04f, 0f));
        Gun.SlideTransform = Child(gun, "SlideModel", new Vector3(0f, 0.04f, 0f));
        Gun.ChamberedBullet = Child(gun, "ChamberedBullet", new Vector3(0f, 0.03f, 0.05f));
        Gun.MuzzleFlashObject = Child(gun, "MuzzleFlash", new Vector3(0f, 0.03f, 0.12f)).SceneObject;
        var slide = Child(gun, "Slide", new Vector3(0f, 0.06f, -0.06f)).SceneObject;
        slide.AddComponent<BoxCollider>().Size = new Vector3(0.03f, 0.02f, 0.04f);
        slide.AddComponent<Grabbable>().GrabPhysics = GrabPhysics.None;
        Slide = slide.AddComponent<WeaponSlide>();
        configure?.Invoke(Gun);
        gun.SetActive(true);
        Gun.onShootEvent.AddListener(() => ShotTimes.Add(Scene.Time.Now));
        Gun.onRaycastHitEvent.AddListener(_ => Hits++);

        Rig.PutInReach(Rig.Right, grab);
        Rig.SetGrip(ControllerHand.Right, 1f);
        Rig.Step();
        if (!grab.BeingHeld)
            throw new InvalidOperationException("the gun was not taken");
    }

    private Transform Child(SceneObject parent, string name, Vector3 position)
    {
        var t = Scene.CreateObject(name, parent).Transform;
        t.LocalPosition = position;
        return t;
    }

    public void Trigger(float value, int frames = 1)
    {
        Rig.SetTrigger(ControllerHand.Right, value);
        Rig.Step(frames);
    }

    public int Shots => ShotTimes.Count;

    /// <summary>Clicks heard so far (each played clip leaves a temporary sound object).</summary>
    public int Clicks => Count(Click);

    public int Bangs => Count(Bang);

    private int Count(AudioClip clip)
    {
        int n = 0;
        foreach (var s in Scene.FindAll<AudioSource>(includeInactive: true))
            if (s.Clip == clip)
                n++;
        return n;
    }

    public void AddRounds(int count)
    {
        for (int i = 0; i < count; i++)
            Scene.CreateObject("Bullet", Gun.SceneObject).AddComponent<Bullet>();
    }
}
