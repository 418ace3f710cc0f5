/*
 * Loads the shipped range scene and checks that its content works as a whole: items within reach,
 * sound heard from the head, barrels that chain and a dummy that stands until hit. The constructor
 * loads the scene and runs five frames, and xUnit builds a new instance for each case, so damage
 * done in one test does not reach another. Objects are found by name, so renaming them in the
 * scene file breaks these tests.
 */
using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Audio;
using Arvo.Platform.Content;
using Arvo.Platform.Physics;

namespace Arvo.Tests.Weapons;

public class RangeSceneTests
{
    private readonly Scene scene = new("range");

    public RangeSceneTests()
    {
        SceneFile.Load(scene, "range");
        Step(5);
    }

    private void Step(int frames)
    {
        for (int i = 0; i < frames; i++)
            scene.Step(0.02f);
    }

    [Theory]
    [InlineData("Pistol")]
    [InlineData("Rifle")]
    [InlineData("Rifle Magazine")]
    [InlineData("Bow")]
    [InlineData("Arrow")]
    [InlineData("Spear")]
    [InlineData("Left Arm")]
    public void EverythingToPickUpIsWithinReachOfWhereThePlayerStands(string name)
    {
        var head = scene.FindByName("CenterEyeAnchor")!.Transform.Position;
        // The limit comes from the emulator in the scene, so changing its hand depth moves the
        // limit with it.
        float reach = scene.FindFirst<DesktopHeadsetEmulator>()!.MaxHandDepth;
        var item = scene.FindByName(name)!;
        Assert.NotNull(item.GetComponent<Grabbable>());
        Assert.True(Vector3.Distance(item.Transform.Position, head) < reach, $"{name} is {item.Transform.Position - head} from the head");
    }

    [Fact]
    public void ASoundIsHeardFromThePlayersHeadAndFromItsSide()
    {
        var head = scene.FindByName("CenterEyeAnchor")!.Transform;
        var listener = scene.GetSystem<AudioSystem>().Listener;
        Assert.Same(head.SceneObject, listener?.SceneObject);
        var shot = VRUtils.Instance!.PlaySpatialClipAt(AudioClip.Create("shot", new float[100], 1, 1000), head.Position + head.Right * 4f, 1f)!;
        // The newest voice is last in the list, which is why it is read right after the clip is
        // played.
        var voice = scene.GetSystem<AudioSystem>().Voices[^1];
        Assert.Same(shot, voice.Source);
        var (gain, pan) = voice.HeardAt(head.Position, head.Rotation);
        // Four units away gives a gain of a quarter, and a source straight to the right gives a
        // pan of 1.
        Assert.Equal(0.25f, gain, 0.01f);
        Assert.Equal(1f, pan, 0.01f);
    }

    [Fact]
    public void ABarrelSetOffThrowsTheCratesAndSetsOffTheNextOneATenthOfASecondLater()
    {
        var barrels = scene.FindAll<Explosive>();
        Assert.Equal(2, barrels.Count);
        var crates = new List<RigidBody>();
        foreach (var o in scene.Objects)
            if (o.Name == "Crate")
                crates.Add(o.GetComponent<RigidBody>()!);
        var cratesAt = crates.ConvertAll(c => c.Transform.Position);
        // Stays at -1 if the second barrel does not go off, which makes the difference below
        // negative and fails the test.
        float second = -1f;
        barrels[1].GetComponent<Damageable>()!.onDestroyed.AddListener(() => second = scene.Time.Now);
        float first = scene.Time.Now;

        barrels[0].GetComponent<Damageable>()!.DealDamage(40f);
        // 25 frames are half a second, which leaves room for the 0.1 s delay and for the crates to
        // move. The 0.03 tolerance below allows for events landing on 0.02 s frames.
        Step(25);

        Assert.Equal(0.1f, second - first, 0.03f);
        Assert.True(barrels[0].SceneObject.IsDestroyed && barrels[1].SceneObject.IsDestroyed);
        Assert.NotNull(scene.FindByName("Explosion(Clone)"));
        int thrown = 0;
        for (int i = 0; i < crates.Count; i++)
            if (Vector3.Distance(cratesAt[i], crates[i].Transform.Position) > 0.3f)
                thrown++;
        Assert.True(thrown >= 3, $"{thrown} crates thrown");
    }

    [Fact]
    public void TheDummyStandsOnItsStandUntilItIsHit()
    {
        var torso = scene.FindByName("Torso")!;
        var at = torso.Transform.Position;
        Step(50);
        // Exact equality over one second: even a slight settling of the torso would fail.
        Assert.Equal(at, torso.Transform.Position);

        torso.GetComponent<Damageable>()!.DealDamage(25f);
        Step(50);
        Assert.True(torso.Transform.Position.Y < at.Y - 0.2f, $"the dummy fell: {torso.Transform.Position}");
    }
}
