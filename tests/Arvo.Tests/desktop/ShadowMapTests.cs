using System.Numerics;
using Arvo.Desktop;
using Arvo.Platform;
using Camera = Arvo.Platform.Render.Camera;

namespace Arvo.Tests.Desktop;

public class ShadowMapTests
{
    /// <summary>
    /// The shadowed area is a sphere around the view from the near plane out to the shadows' reach (or the far
    /// plane): every corner of that part of the view lies inside it, and it is not much larger than it must be.
    /// </summary>
    [Theory]
    [InlineData(60f, 16f / 9f, 0.1f, 1000f)]
    [InlineData(60f, 1f, 0.1f, 1000f)]
    [InlineData(100f, 1.2f, 0.05f, 1000f)]
    [InlineData(30f, 16f / 9f, 0.3f, 1000f)]
    [InlineData(60f, 16f / 9f, 0.1f, 3f)]
    public void The_shadowed_sphere_holds_the_near_view_and_little_more(float fieldOfView, float aspect, float near, float far)
    {
        var scene = new Scene();
        var camera = scene.CreateObject("Eye").AddComponent<Camera>();
        (camera.FieldOfView, camera.NearClip, camera.FarClip) = (fieldOfView, near, far);
        var eye = new Vector3(1f, 1.6f, -2f);
        var forward = Vector3.Normalize(new Vector3(0.3f, -0.2f, 1f));
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward));
        var up = Vector3.Cross(forward, right);

        var (centre, radius) = ShadowMap.ViewSphere(eye, forward, camera, aspect);

        float reach = MathF.Min(far, ShadowMap.Distance);
        float tan = MathF.Tan(fieldOfView * MathF.PI / 360f);
        float farthest = 0f;
        foreach (float depth in (ReadOnlySpan<float>)[near, reach])
            foreach (float sx in (ReadOnlySpan<float>)[-1f, 1f])
                foreach (float sy in (ReadOnlySpan<float>)[-1f, 1f])
                {
                    var corner = eye + forward * depth + right * (sx * depth * tan * aspect) + up * (sy * depth * tan);
                    farthest = MathF.Max(farthest, Vector3.Distance(corner, centre));
                }
        Assert.True(farthest <= radius * 1.0001f, $"a corner lies {farthest} m from the centre, outside the radius {radius} m");
        Assert.True(radius < farthest * 1.01f, $"radius {radius} m where {farthest} m holds every corner");
    }
}
