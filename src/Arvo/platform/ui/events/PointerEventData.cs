using System.Numerics;

namespace Arvo.Platform.UI;

/// <summary>
/// The record of one pointer: what is under it now (<see cref="PointerEnter"/>, <see cref="PointerCurrentRaycast"/>),
/// what a press went down on (<see cref="PointerPressRaycast"/>, <see cref="PointerPress"/>), what it drags,
/// its screen position and its scroll delta. Input modules keep one per pointer and hand it to every handler.
/// </summary>
public class PointerEventData(EventSystem? eventSystem) : BaseEventData(eventSystem)
{
    /// <summary>The object the pointer entered last (the hit object, not necessarily the handler).</summary>
    public SceneObject? PointerEnter { get; set; }

    /// <summary>Every object that has received an enter and not yet its exit, innermost first.</summary>
    public List<SceneObject> Hovered { get; } = new();

    public RaycastResult PointerCurrentRaycast;

    public RaycastResult PointerPressRaycast;

    /// <summary>The object that received pointer down.</summary>
    public SceneObject? PointerPress { get; set; }

    /// <summary>The object that receives drag events.</summary>
    public SceneObject? PointerDrag { get; set; }

    public bool Dragging { get; set; }

    /// <summary>Pixels of the event camera's view, (0, 0) at the lower left.</summary>
    public Vector2 Position { get; set; }

    public Vector2 Delta { get; set; }

    public Vector2 PressPosition { get; set; }

    /// <summary>Scroll amount this frame; +Y scrolls up.</summary>
    public Vector2 ScrollDelta { get; set; }

    public int ClickCount { get; set; }

    public float ClickTime { get; set; }

    public override string ToString() =>
        $"position {Position}, enter {PointerEnter?.Name ?? "none"}, press {PointerPress?.Name ?? "none"}, drag {PointerDrag?.Name ?? "none"}, current {PointerCurrentRaycast}";
}
