using Jitter2;
using Jitter2.LinearMath;

namespace Arvo.Platform.Physics;

/// <summary>Turns the library's debug triangles and segments into lines of one kind for an <see cref="IPhysicsDebugDrawer"/>.</summary>
internal sealed class DebugDrawAdapter : IDebugDrawer
{
    public IPhysicsDebugDrawer Target = null!;
    public PhysicsDebugColor Kind;

    public void DrawSegment(in JVector pA, in JVector pB, uint color) => Target.DrawLine(pA.ToV(), pB.ToV(), Kind);

    public void DrawTriangle(in JVector pA, in JVector pB, in JVector pC, uint color)
    {
        var a = pA.ToV();
        var b = pB.ToV();
        var c = pC.ToV();
        Target.DrawLine(a, b, Kind);
        Target.DrawLine(b, c, Kind);
        Target.DrawLine(c, a, Kind);
    }
}
