/*
 * Selects the axes, world or the transform's own, for Transform's Rotate and Translate.
 */
namespace Arvo.Platform;

public enum Space
{
    World,
    Self,
}
