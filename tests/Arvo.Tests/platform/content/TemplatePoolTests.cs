/*
 * Follows one pool through capped, released and uncapped spawns of the same template, where each
 * step depends on which instances the earlier ones left out.
 */
using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Content;

namespace Arvo.Tests.Platform.Content;

public class TemplatePoolTests
{
    private static readonly Template shell = Template.Parse("""{"objects": [{"id": "s", "name": "Shell"}]}""", "Shell");

    [Fact]
    public void ACappedSpawnTakesBackTheOldestStillOutAndReusesIt()
    {
        var scene = new Scene("pool");
        var pool = TemplatePool.Of(scene);
        SceneObject Spawn() => pool.Spawn(shell, Vector3.Zero, Quaternion.Identity, limit: 3);
        var a = Spawn();
        var b = Spawn();
        var c = Spawn();

        // With a limit of 3 and a, b and c all out, the fourth capped spawn has to take one back.
        var d = Spawn();
        Assert.Same(a, d); // the oldest was parked and handed out again
        Assert.All(new[] { b, c, d }, o => Assert.True(o.ActiveSelf));

        pool.Release(b);
        var e = Spawn(); // b's place is free already: nothing else is taken back
        Assert.Same(b, e);
        Assert.All(new[] { c, d, e }, o => Assert.True(o.ActiveSelf));
        // Five spawns so far have made three instances, since d is a and e is b.
        Assert.Equal(3, pool.InstanceCount);

        var uncapped = pool.Spawn(shell, Vector3.Zero, Quaternion.Identity);
        Assert.All(new[] { c, d, e, uncapped }, o => Assert.True(o.ActiveSelf));
    }
}
