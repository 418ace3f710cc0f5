namespace Arvo.Platform.Animations;

/// <summary>How a layer meets the layers below it.</summary>
public enum AnimatorLayerBlending
{
    /// <summary>Moves what it animates toward its own pose by the layer's weight.</summary>
    Override = 0,

    /// <summary>Adds its change from its clips' first frame, scaled by the layer's weight.</summary>
    Additive = 1,
}
