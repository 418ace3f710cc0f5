using Arvo.Platform;
using Arvo.Platform.UI;

namespace Arvo;

/// <summary>Registers the canvas on its object with the VR UI system's caster; for canvases made after the system.</summary>
public class VRCanvas : Component
{
    public override void Start()
    {
        var canvas = GetComponent<Canvas>();
        if (canvas != null)
            VRUISystem.Instance.AddCanvas(canvas);
    }
}
