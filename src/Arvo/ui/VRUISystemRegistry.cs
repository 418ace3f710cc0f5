using Arvo.Platform;

namespace Arvo;

/// <summary>Per-scene home of the cached <see cref="VRUISystem.Instance"/>.</summary>
internal sealed class VRUISystemRegistry : SceneSystem
{
    public VRUISystem? Instance;
}
