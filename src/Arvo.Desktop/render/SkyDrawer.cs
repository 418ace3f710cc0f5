using System.Numerics;
using Arvo.Platform;
using Raylib_cs;

namespace Arvo.Desktop;

/// <summary>
/// A vertical gradient behind the scene: a coarse sphere around the eye, drawn first without depth, whose vertex
/// colours run from a ground tone below the horizon through the horizon colour (the fog's, when fog is on, so far
/// surfaces melt into it) to a deeper zenith. The colours are per vertex, so a software GL pays only for filling
/// the screen once with interpolated colour.
/// </summary>
internal sealed class SkyDrawer
{
    /// <summary>Ring elevations in degrees, closer together near the horizon where the gradient changes fastest.</summary>
    private static readonly float[] elevations = [-90f, -25f, -6f, 0f, 6f, 15f, 30f, 55f, 90f];
    private const int Segments = 16;

    private readonly Vector3[] ringPoints = new Vector3[elevations.Length * (Segments + 1)];
    private readonly Raylib_cs.Color[] ringColours = new Raylib_cs.Color[elevations.Length];

    public SkyDrawer()
    {
        for (int ring = 0; ring < elevations.Length; ring++)
        {
            float elevation = elevations[ring] * MathF.PI / 180f;
            for (int s = 0; s <= Segments; s++)
            {
                float azimuth = s * 2f * MathF.PI / Segments;
                ringPoints[ring * (Segments + 1) + s] = new Vector3(
                    MathF.Cos(elevation) * MathF.Cos(azimuth), MathF.Sin(elevation), MathF.Cos(elevation) * MathF.Sin(azimuth));
            }
        }
    }

    /// <summary>
    /// The horizon colour: the fog's when fog is on, else the camera's clear colour lightened, as a hazy horizon
    /// under a clear sky looks.
    /// </summary>
    public static Platform.Color Horizon(Platform.Color clear, FogSettings fog) =>
        fog.Enabled ? fog.Color : Mix(clear, new Platform.Color(1f, 1f, 1f), 0.45f);

    /// <summary>Draws inside the 3D mode, before anything else; <paramref name="eye"/> is in the GPU's frame.</summary>
    public void Draw(Vector3 eye, float radius, Platform.Color clear, FogSettings fog)
    {
        var horizon = Horizon(clear, fog);
        var zenith = new Platform.Color(clear.R * 0.7f, clear.G * 0.75f, clear.B * 0.85f);
        var ground = Mix(horizon, new Platform.Color(0.12f, 0.11f, 0.1f), 0.55f);
        for (int ring = 0; ring < elevations.Length; ring++)
        {
            float e = elevations[ring];
            var c = e >= 0f
                ? Mix(horizon, zenith, MathF.Sqrt(e / 90f))
                : Mix(horizon, ground, MathF.Min(1f, -e / 25f));
            ringColours[ring] = GpuFrame.Color(c);
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.Begin(DrawMode.Triangles);
        for (int ring = 0; ring + 1 < elevations.Length; ring++)
        {
            int low = ring * (Segments + 1), high = low + Segments + 1;
            for (int s = 0; s < Segments; s++)
            {
                Vertex(eye, radius, ringColours[ring], ringPoints[low + s]);
                Vertex(eye, radius, ringColours[ring], ringPoints[low + s + 1]);
                Vertex(eye, radius, ringColours[ring + 1], ringPoints[high + s + 1]);
                Vertex(eye, radius, ringColours[ring], ringPoints[low + s]);
                Vertex(eye, radius, ringColours[ring + 1], ringPoints[high + s + 1]);
                Vertex(eye, radius, ringColours[ring + 1], ringPoints[high + s]);
            }
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Rlgl.EnableDepthTest();
    }

    private static void Vertex(Vector3 eye, float radius, Raylib_cs.Color colour, Vector3 direction)
    {
        Rlgl.Color4ub(colour.R, colour.G, colour.B, 255);
        var p = eye + direction * radius;
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private static Platform.Color Mix(Platform.Color a, Platform.Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t);
}
