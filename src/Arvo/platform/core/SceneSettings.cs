using System.Numerics;

namespace Arvo.Platform;

/// <summary>Scene-wide settings a scene file may give: gravity for physics and fog for drawing.</summary>
public sealed class SceneSettings
{
    public Vector3 Gravity = new(0f, -9.81f, 0f);

    public FogSettings Fog = new();

    public Color AmbientLight = new(0.35f, 0.35f, 0.4f);
}
