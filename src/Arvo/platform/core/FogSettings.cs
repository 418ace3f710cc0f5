/*
 * Holds serializable fog parameters; new instances start disabled, with Start 0 and End 300.
 */
namespace Arvo.Platform;

[Serializable]
public sealed class FogSettings
{
    public bool Enabled;
    public FogMode Mode = FogMode.ExponentialSquared;
    public Color Color = new(0.5f, 0.5f, 0.5f);
    public float Density = 0.01f;
    public float Start;
    public float End = 300f;
}
