/*
 * Tests the ray-firing gun through a rig that holds it in a hand, pulls the trigger for a number
 * of frames and counts shots, clicks, bangs and hits. Options go in through the GunRig callback,
 * and the scene is then stepped by Trigger or Rig.Step. The reload tests use the left hand to work
 * the slide, the magazine well or the bullet insert, so they cover grabbing and trigger volumes as
 * well as the round count.
 */
using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Physics;
using static Arvo.Tests.Weapons.WeaponScenes;

namespace Arvo.Tests.Weapons;

public class RaycastWeaponTests
{
    [Fact]
    public void SemiFiresOncePerPullAndReArmsOnlyAtHalfTrigger()
    {
        var g = new GunRig();
        // Holding the trigger for 30 frames shows that a semi-automatic gun does not repeat.
        g.Trigger(1f, 30);
        Assert.Equal(1, g.Shots);

        g.Trigger(0.6f, 2);
        g.Trigger(1f, 15);
        Assert.Equal(1, g.Shots); // 0.6 is inside the hysteresis band

        // Exactly 0.5 is enough to re-arm, so the threshold is inclusive.
        g.Trigger(0.5f, 2);
        g.Trigger(1f, 15);
        Assert.Equal(2, g.Shots);
    }

    [Fact]
    public void AutomaticFiresAboutFiveShotsASecondAndAtTheSlowMotionRateInScaledTime()
    {
        var g = new GunRig(w => w.FiringMethod = FiringType.Automatic);
        g.Trigger(1f, 50); // one second
        Assert.InRange(g.Shots, 5, 6);
        // A shot can come up to one frame after its interval is over, so gaps run from 0.2 to 0.22
        // s.
        for (int i = 1; i < g.Shots; i++)
            Assert.InRange(g.ShotTimes[i] - g.ShotTimes[i - 1], 0.2f - 1e-4f, 0.2201f);

        // The trigger is released and the recorded times cleared so that the second burst is
        // counted from zero.
        g.Trigger(0f, 2);
        g.ShotTimes.Clear();
        g.Scene.Time.TimeScale = 0.5f;
        g.Gun.FireProjectileInSlowMo = false;
        g.Trigger(1f, 100); // two seconds of real time, one of game time
        Assert.InRange(g.Shots, 3, 4);
        // Time is measured in scaled seconds, where a frame lasts 0.01, so the 0.3 s slow-motion
        // interval may stretch to 0.31. One second of game time then fits shots at about 0, 0.3,
        // 0.6 and 0.9.
        for (int i = 1; i < g.Shots; i++)
            Assert.InRange(g.ShotTimes[i] - g.ShotTimes[i - 1], 0.3f - 1e-4f, 0.3101f);
    }

    /// <summary>
    /// Internal ammunition is a float counted in whole rounds: 2.7 reads as 2, and after one is
    /// spent 1.7 reads as 1. The infinite source reports 9999 before and after, and the manual clip
    /// counts the rounds added to the gun.
    /// </summary>
    [Theory]
    [InlineData(ReloadType.InfiniteAmmo, 0f, 0, 9999, 9999)]
    [InlineData(ReloadType.InternalAmmo, 2.7f, 0, 2, 1)]
    [InlineData(ReloadType.ManualClip, 0f, 3, 3, 2)]
    public void TheAmmunitionSourcesCountAndSpendRounds(ReloadType source, float internalAmmo, int bullets, int count, int afterRemove)
    {
        var g = new GunRig(w =>
        {
            w.ReloadMethod = source;
            w.InternalAmmo = internalAmmo;
        });
        g.AddRounds(bullets);
        Assert.Equal(count, g.Gun.GetBulletCount());
        g.Gun.RemoveBullet();
        Assert.Equal(afterRemove, g.Gun.GetBulletCount());
    }

    [Fact]
    public void TheLastShotLocksTheSlideBackAndTheNextPullOnlyClicks()
    {
        var g = new GunRig(w =>
        {
            w.ReloadMethod = ReloadType.ManualClip;
            w.BulletInChamber = true;
            w.MustChamberRounds = true;
        });
        // The chambered round is the gun's last, since none were added. Thirty frames leave time
        // for the slide animation to finish, so a slide wrongly returned by it would show.
        g.Trigger(1f, 30);

        Assert.Equal(1, g.Shots);
        Assert.False(g.Gun.BulletInChamber);
        Assert.True(g.Slide.LockedBack);
        Assert.Equal(g.Gun.SlideDistance, g.Gun.SlideTransform!.LocalPosition.Z, 4); // the animation did not return it
        Assert.Equal(0, g.Clicks);

        // A release is needed before the second pull can register.
        g.Trigger(0f, 2);
        g.Trigger(1f, 20);
        Assert.Equal(1, g.Shots);
        Assert.Equal(1, g.Clicks);
    }

    [Fact]
    public void WithoutMustChamberRoundsAnUnchamberedGunStillFires_WithItAClicksOncePerPull()
    {
        var free = new GunRig();
        free.Trigger(1f, 5);
        Assert.Equal(1, free.Shots);

        var strict = new GunRig(w => w.MustChamberRounds = true);
        // Twenty held frames give one click, which shows that the empty click, like a shot, waits
        // for a new pull.
        strict.Trigger(1f, 20);
        Assert.Equal(0, strict.Shots);
        Assert.Equal(1, strict.Clicks);
        Assert.Equal(0, strict.Bangs);
        strict.Trigger(0f, 2);
        strict.Trigger(1f, 2);
        Assert.Equal(2, strict.Clicks);
    }

    [Fact]
    public void RackingTheSlideWithTheOtherHandEjectsTheChamberedRoundAndChambersTheNext()
    {
        var casing = Template("Casing", """{"type": "RigidBody", "UseGravity": false}, {"type": "BoxCollider", "Size": [0.01, 0.01, 0.02]}""");
        var g = new GunRig(w =>
        {
            w.ReloadMethod = ReloadType.ManualClip;
            w.BulletInChamber = true;
            w.BulletCasingPrefab = casing;
        });
        g.AddRounds(3);
        var rig = g.Rig;
        var slideGrab = g.Slide.GetComponent<Grabbable>()!;
        // The hand must be at the slide and have it in reach before the grip closes, and the step
        // afterwards lets the grab happen.
        rig.MoveHand(ControllerHand.Left, g.Slide.Transform.Position);
        rig.PutInReach(rig.Left, slideGrab);
        rig.SetGrip(ControllerHand.Left, 1f);
        rig.Step();
        Assert.True(slideGrab.BeingHeld);

        // Eight steps of 0.01 draw the slide back 0.08 along the gun, gradually, as a hand would.
        for (int i = 0; i < 8; i++)
        {
            rig.MoveHand(ControllerHand.Left, rig.LeftController.Position - g.Gun.Transform.Forward * 0.01f);
            rig.Step();
        }
        rig.SetGrip(ControllerHand.Left, 0f);
        rig.Step(10);

        // Of the three added rounds one has moved into the chamber, and the round that was there
        // has left as a casing.
        Assert.Equal(2, g.Gun.GetBulletCount());
        Assert.True(g.Gun.BulletInChamber);
        // Matched by prefix, because spawned copies carry a suffix after the template's name.
        Assert.Single(g.Scene.FindAll<RigidBody>(), b => b.Name.StartsWith("Casing"));
        Assert.Equal(0f, g.Slide.Offset, 3); // sprung back forward
    }

    [Fact]
    public void AHitOnAPlainColliderLeavesItsEffectAndRaisesTheHitEvent()
    {
        var g = new GunRig(w => w.HitFXPrefab = HoleTemplate());
        var muzzle = g.Gun.MuzzlePointTransform!.Position;
        Wall(g.Scene, "Wall", muzzle + new Vector3(0f, 0f, 3f), new Vector3(4f, 4f, 0.2f));
        g.Rig.Step();

        g.Trigger(1f, 3);

        Assert.Equal(1, g.Hits);
        var hole = g.Scene.FindFirst<BulletHole>()!;
        // The wall's centre is 3 ahead and it is 0.2 thick, so the ray meets its face at 2.9.
        Assert.Equal(muzzle.Z + 2.9f, hole.Transform.Position.Z, 3);
        Assert.Equal(1f, hole.Transform.Forward.Z * -1f, 3); // facing back out of the wall, toward the shooter
    }

    [Fact]
    public void ARayThroughAStackOfCratesHitsOnlyTheFirst()
    {
        var g = new GunRig();
        var muzzle = g.Gun.MuzzlePointTransform!.Position;
        var crates = new List<Damageable>();
        // Centres 0.5 apart with 0.4 boxes leave gaps of 0.1, so the crates line up on the ray
        // without touching one another.
        for (int i = 0; i < 4; i++)
            crates.Add(Target(g.Scene, "Crate" + i, muzzle + new Vector3(0f, 0f, 2f + i * 0.5f), size: new Vector3(0.4f), body: true));
        g.Rig.Step();

        g.Trigger(1f, 3);

        Assert.Equal(75f, crates[0].Health);
        Assert.All(crates.Skip(1), c => Assert.Equal(100f, c.Health));
        Assert.True(crates[0].GetComponent<RigidBody>()!.Velocity.Z > 0f, "the hit crate is pushed along the shot");
    }

    [Fact]
    public void InSlowMotionAProjectileFliesInsteadOfTheRay()
    {
        // With the projectile's damage at zero, health lost by the target could come just from the
        // ray, so full health shows that no ray was fired.
        var g = new GunRig(w => w.ProjectilePrefab = ProjectileTemplate(", \"Damage\": 0"));
        var muzzle = g.Gun.MuzzlePointTransform!.Position;
        var target = Target(g.Scene, "Target", muzzle + new Vector3(0f, 0f, 0.5f), size: new Vector3(0.4f));
        g.Scene.Time.TimeScale = 0.5f;
        g.Rig.Step();

        g.Trigger(1f, 2);

        Assert.Equal(1, g.Shots);
        Assert.Equal(0, g.Hits);
        Assert.Equal(100f, target.Health);
        Assert.NotNull(g.Scene.FindFirst<Projectile>());
    }

    [Fact]
    public void RecoilKicksTheHeldGunUpAndTheHandBringsItBack()
    {
        var g = new GunRig(w =>
        {
            w.RecoilForce = new Vector3(0f, 0.5f, -1f);
            w.GetComponent<Grabbable>()!.GrabPhysics = GrabPhysics.PhysicsJoint;
        }, handJoint: true);
        var rest = g.Gun.Transform.Position;
        var restAim = g.Gun.Transform.Forward;
        g.Trigger(1f, 1);
        g.Rig.Step(1);
        // The kick is read one frame after the shot, before the hand joint has pulled the gun
        // back; the 40 frames further down are 0.8 s for the return.
        Assert.True(g.Gun.Transform.Position.Z < rest.Z - 0.005f, $"kicked back: {g.Gun.Transform.Position - rest}");
        Assert.True(g.Gun.Transform.Forward.Y > restAim.Y + 0.002f, $"the muzzle pitched up: {restAim} -> {g.Gun.Transform.Forward}");
        g.Rig.Step(40);
        Assert.True(Vector3.Distance(g.Gun.Transform.Position, rest) < 0.01f, "back in the hand");
    }

    [Theory]
    [InlineData(true, 2)] // self-loading: flash in the shot's frame, dark after the slide's second frame
    [InlineData(false, 5)] // manual: flash for 0.05 s, a new shape, 0.05 s more
    public void TheMuzzleFlashShowsInTheFrameOfTheShotAndThenGoesDark(bool autoChamber, int darkAfterFrames)
    {
        var g = new GunRig(w => w.AutoChamberRounds = autoChamber);
        var flash = g.Gun.MuzzleFlashObject!;
        Assert.False(flash.ActiveSelf);

        g.Trigger(1f, 1);
        Assert.Equal(1, g.Shots);
        Assert.True(flash.ActiveSelf, "drawn in the frame of the shot");

        // One frame more than the stated count is allowed. In the manual case two periods of 0.05
        // s make 0.1 s, which is five frames.
        g.Rig.Step(darkAfterFrames + 1);
        Assert.False(flash.ActiveSelf);
    }

    /// <summary>
    /// Adds the well as a child of the gun, 0.08 below it, so it moves with the gun. It is inactive
    /// during setup so that the slide component wakes with its trigger volume already sized.
    /// </summary>
    private static MagazineSlide AddWell(GunRig g)
    {
        var well = g.Scene.CreateObject("Magazine Well", g.Gun.SceneObject);
        well.SetActive(false);
        well.Transform.LocalPosition = new Vector3(0f, -0.08f, 0f);
        var volume = well.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Size = new Vector3(0.05f, 0.06f, 0.06f);
        var slide = well.AddComponent<MagazineSlide>();
        well.SetActive(true);
        return slide;
    }

    [Fact]
    public void AMagazinePushedIntoTheWellIsSeatedAndItsRoundsFeedTheGunUntilItIsEjected()
    {
        var g = new GunRig(w =>
        {
            w.ReloadMethod = ReloadType.ManualClip;
            w.MustChamberRounds = true;
        });
        var well = AddWell(g);
        var magazine = g.Rig.AddItem("Rifle Magazine", well.Transform.Position + new Vector3(0f, -0.4f, 0f));
        // The magazine's rounds are child objects with a Bullet component, so its count is the
        // number of such children.
        for (int i = 0; i < 5; i++)
            g.Scene.CreateObject("Bullet", magazine.SceneObject).AddComponent<Bullet>();
        int attached = 0;
        g.Gun.onAttachedAmmoEvent.AddListener(() => attached++);
        g.Rig.Step();
        Assert.Equal(0, g.Gun.GetBulletCount());

        // The other hand takes the magazine and pushes it up into the well.
        g.Rig.MoveHand(ControllerHand.Left, magazine.Transform.Position);
        g.Rig.PutInReach(g.Rig.Left, magazine);
        g.Rig.SetGrip(ControllerHand.Left, 1f);
        g.Rig.Step();
        Assert.True(magazine.BeingHeld);
        // Stops as soon as the magazine is seated. Twenty steps of 0.03 cover 0.6, more than the
        // 0.4 gap, so a magazine that is not accepted ends the loop and fails the assert below.
        for (int i = 0; i < 20 && well.HeldMagazine == null; i++)
        {
            g.Rig.MoveHand(ControllerHand.Left, g.Rig.LeftController.Position + new Vector3(0f, 0.03f, 0f));
            g.Rig.Step();
        }

        Assert.Equal(magazine, well.HeldMagazine);
        Assert.False(magazine.BeingHeld);
        Assert.Equal(1, attached);
        Assert.Equal(5, g.Gun.GetBulletCount());
        g.Trigger(1f, 3);
        Assert.Equal(0, g.Shots); // nothing chambered yet: a click
        g.Gun.OnWeaponCharged(true); // the slide racked
        g.Trigger(0f, 2);
        g.Trigger(1f, 3);
        Assert.Equal(1, g.Shots);
        // Racking takes the first of the five rounds and the shot chambers another, which leaves
        // three in the magazine.
        Assert.Equal(3, g.Gun.GetBulletCount());

        well.EjectMagazine();
        g.Rig.Step();
        Assert.Null(well.HeldMagazine);
        Assert.Null(magazine.Transform.Parent);
        // The rounds leave with the magazine, so the gun's count falls to zero.
        Assert.Equal(0, g.Gun.GetBulletCount());
    }

    [Theory]
    [InlineData(3, 4)]
    [InlineData(10, 10)] // a full gun leaves the bullet in the hand
    public void ALooseBulletPushedThroughTheInsertBecomesARound(int rounds, int expected)
    {
        var g = new GunRig(w =>
        {
            w.ReloadMethod = ReloadType.ManualClip;
            w.MaxInternalAmmo = 10;
        });
        g.AddRounds(rounds);
        var insert = g.Scene.CreateObject("Bullet Insert", g.Gun.SceneObject);
        insert.SetActive(false);
        insert.Transform.LocalPosition = new Vector3(0f, 0.1f, 0f);
        var volume = insert.AddComponent<SphereCollider>();
        volume.IsTrigger = true;
        volume.Radius = 0.03f;
        insert.AddComponent<BulletInsert>().Weapon = g.Gun;
        insert.SetActive(true);
        var loose = g.Rig.AddItem("Loose Bullet", insert.Transform.Position + new Vector3(0f, 0.3f, 0f));
        g.Rig.MoveHand(ControllerHand.Left, loose.Transform.Position);
        g.Rig.PutInReach(g.Rig.Left, loose);
        g.Rig.SetGrip(ControllerHand.Left, 1f);
        g.Rig.Step();

        // Fifteen steps of 0.03 move the bullet 0.45 down, right through the insert that starts
        // 0.3 below it.
        for (int i = 0; i < 15; i++)
        {
            g.Rig.MoveHand(ControllerHand.Left, g.Rig.LeftController.Position - new Vector3(0f, 0.03f, 0f));
            g.Rig.Step();
        }

        Assert.Equal(expected, g.Gun.GetBulletCount());
        // The two numbers are equal just in the full-gun case, where the bullet must still exist
        // and be held; otherwise it has been used up.
        Assert.Equal(expected == rounds, loose.IsAlive() && loose.BeingHeld);
    }
}
