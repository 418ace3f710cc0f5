/*
 * Builds four vertices per particle on the CPU and queues them in Raylib's batch, one quad run per
 * effect. Blending, depth and culling are left to the caller, which must flush the batch before
 * restoring them. The constructor uploads the fallback spot, so it needs a live graphics context.
 */
using System.Numerics;
using Arvo.Platform.Render;
using Raylib_cs;

namespace Arvo.Desktop;

/// <summary>
/// Draws particle effects as camera-facing quads in Raylib's immediate mode: the material's texture, or a soft
/// round spot when it has none, tinted by each particle's colour over its life.
/// </summary>
internal sealed class ParticleDrawer : IDisposable
{
    private readonly Texture2D spot;

    public ParticleDrawer()
    {
        var image = Raylib.GenImageGradientRadial(64, 64, 0f, Raylib_cs.Color.White, new Raylib_cs.Color(255, 255, 255, 0));
        spot = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
    }

    public void Draw(ParticleEffect effect, Texture2D? texture, Vector3 cameraRight, Vector3 cameraUp)
    {
        var tint = effect.SharedMaterial?.Color ?? Platform.Color.White;
        Rlgl.SetTexture((texture ?? spot).Id);
        Rlgl.Begin(DrawMode.Quads);
        foreach (ref readonly var p in effect.Particles)
        {
            float t = p.Progress;
            // Corners lie half a size from the centre: size 2 gives offsets of 1 each way.
            float half = effect.SizeAt(t) * 0.5f;
            var c = GpuFrame.Color(effect.ColorAt(t) * tint);
            var centre = effect.WorldPosition(p);
            var right = cameraRight * half;
            var up = cameraUp * half;
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            // V is 1 along the bottom edge because the image's first row is its top.
            Corner(centre - right - up, 0f, 1f);
            Corner(centre + right - up, 1f, 1f);
            Corner(centre + right + up, 1f, 0f);
            Corner(centre - right + up, 0f, 0f);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Corner(Vector3 p, float u, float v)
    {
        var g = GpuFrame.Point(p);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(g.X, g.Y, g.Z);
    }

    /// <summary>
    /// Frees only the spot; textures passed to Draw stay their owner's.
    /// </summary>
    public void Dispose() => Raylib.UnloadTexture(spot);
}
