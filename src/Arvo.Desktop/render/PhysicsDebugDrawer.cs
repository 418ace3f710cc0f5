using System.Numerics;
using Arvo.Platform.Physics;
using Raylib_cs;

namespace Arvo.Desktop;

/// <summary>
/// Draws the physics debug view (F4) over the scene: collider outlines coloured by kind of body, contact points
/// with their normals, joint anchors. Drawn without the depth test, so colliders inside meshes show.
/// </summary>
internal sealed class PhysicsDebugDrawer : IPhysicsDebugDrawer
{
    private const float NormalLength = 0.1f;

    public void Draw(PhysicsWorld physics)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.Begin(DrawMode.Lines);
        physics.DebugDraw(this);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
    }

    public void DrawLine(Vector3 from, Vector3 to, PhysicsDebugColor color) => Line(from, to, ColorOf(color));

    public void DrawContact(Vector3 point, Vector3 normal)
    {
        var red = new Color(255, 60, 40, 255);
        Line(point, point + normal * NormalLength, red);
        Line(point - Vector3.UnitX * 0.02f, point + Vector3.UnitX * 0.02f, red);
        Line(point - Vector3.UnitZ * 0.02f, point + Vector3.UnitZ * 0.02f, red);
    }

    private static Color ColorOf(PhysicsDebugColor kind) => kind switch
    {
        PhysicsDebugColor.StaticCollider => new Color(150, 160, 150, 255),
        PhysicsDebugColor.DynamicBody => new Color(80, 230, 90, 255),
        PhysicsDebugColor.KinematicBody => new Color(90, 160, 255, 255),
        PhysicsDebugColor.SleepingBody => new Color(110, 110, 110, 255),
        PhysicsDebugColor.Trigger => new Color(255, 220, 60, 255),
        _ => new Color(230, 80, 230, 255),
    };

    private static void Line(Vector3 from, Vector3 to, Color c)
    {
        var a = GpuFrame.Point(from);
        var b = GpuFrame.Point(to);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.Vertex3f(b.X, b.Y, b.Z);
    }
}
