/*
 * Names the fog curves FogSettings.Mode selects from; a default value means Linear.
 */
namespace Arvo.Platform;

public enum FogMode
{
    Linear,
    Exponential,
    ExponentialSquared,
}
