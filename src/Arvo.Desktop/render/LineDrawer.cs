using System.Numerics;
using Arvo.Platform.Render;
using Raylib_cs;

namespace Arvo.Desktop;

/// <summary>
/// Draws line renderers as camera-facing ribbons in Raylib's immediate mode, unlit, with their colour running
/// from start to end. Each point's ribbon edge is square to the line through its neighbours, so bends stay joined.
/// </summary>
internal static class LineDrawer
{
    public static void Draw(LineRenderer line, Vector3 eye)
    {
        int count = line.PositionCount;
        if (count < 2)
            return;
        var tint = line.SharedMaterial?.Color ?? Platform.Color.White;
        int segments = line.Loop ? count : count - 1;
        Rlgl.Begin(DrawMode.Triangles);
        for (int s = 0; s < segments; s++)
        {
            int a = s, b = (s + 1) % count;
            float ta = (float)s / segments, tb = (float)(s + 1) / segments;
            var pa = line.WorldPosition(a);
            var pb = line.WorldPosition(b);
            var sideA = Side(line, a, eye) * (line.WidthAt(ta) * 0.5f);
            var sideB = Side(line, b, eye) * (line.WidthAt(tb) * 0.5f);
            var ca = GpuFrame.Color(line.ColorAt(ta) * tint);
            var cb = GpuFrame.Color(line.ColorAt(tb) * tint);
            Vertex(pa - sideA, ca);
            Vertex(pa + sideA, ca);
            Vertex(pb + sideB, cb);
            Vertex(pa - sideA, ca);
            Vertex(pb + sideB, cb);
            Vertex(pb - sideB, cb);
        }
        Rlgl.End();
    }

    /// <summary>The unit direction across the ribbon at point <paramref name="i"/>, square to the line and to the view.</summary>
    private static Vector3 Side(LineRenderer line, int i, Vector3 eye)
    {
        int count = line.PositionCount;
        int before = line.Loop ? (i - 1 + count) % count : Math.Max(i - 1, 0);
        int after = line.Loop ? (i + 1) % count : Math.Min(i + 1, count - 1);
        var point = line.WorldPosition(i);
        var along = line.WorldPosition(after) - line.WorldPosition(before);
        var side = Vector3.Cross(along, eye - point);
        float length = side.Length();
        return length < 1e-9f ? Vector3.Zero : side / length;
    }

    private static void Vertex(Vector3 p, Raylib_cs.Color c)
    {
        var g = GpuFrame.Point(p);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex3f(g.X, g.Y, g.Z);
    }
}
