/*
 * Turns a public flag and the camera's centre pixel into pointer events. Each Process call
 * raycasts, updates hovering, and then compares Pressed with its value at the previous call to
 * choose between press, drag and release. Tests therefore have to step the scene between changes
 * of Pressed, or the change goes unseen.
 */
using Arvo.Platform;
using Arvo.Platform.Render;
using Arvo.Platform.UI;

namespace Arvo.Tests.Platform.UI;

/// <summary>A mouse-like input module: points through the centre pixel of the first camera; <see cref="Pressed"/> is the button.</summary>
internal sealed class TestPointerModule : BaseInputModule
{
    public bool Pressed;
    public PointerEventData Data = null!;
    private bool wasPressed;

    public override void Awake() => Data = new PointerEventData(EventSystem);

    public override void Process()
    {
        var camera = Scene.FindFirst<Camera>(includeInactive: true)!;
        Data.Position = UiFixture.CentrePixel(camera);
        EventSystem!.RaycastAll(Data, RaycastResultCache);
        Data.PointerCurrentRaycast = FindFirstRaycast(RaycastResultCache);
        RaycastResultCache.Clear();
        // The hit was taken out before the cache was cleared, and it is null when nothing was hit.
        var hit = Data.PointerCurrentRaycast.Object;
        HandlePointerExitAndEnter(Data, hit);
        if (Pressed && !wasPressed)
        {
            Data.PointerPressRaycast = Data.PointerCurrentRaycast;
            // Keeps the object that accepted the press, so the release goes to it even if the
            // pointer has moved elsewhere.
            Data.PointerPress = ExecuteEvents.ExecuteHierarchy(hit, Data, ExecuteEvents.PointerDownHandler);
            Data.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(hit);
            ExecuteEvents.Execute(Data.PointerDrag, Data, ExecuteEvents.BeginDragHandler);
        }
        else if (Pressed)
            ExecuteEvents.Execute(Data.PointerDrag, Data, ExecuteEvents.DragHandler);
        else if (wasPressed)
        {
            ExecuteEvents.Execute(Data.PointerPress, Data, ExecuteEvents.PointerUpHandler);
            // A click needs the release to find the same handler as the press; releasing over
            // another one gives only the up event.
            if (ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit) == Data.PointerPress)
                ExecuteEvents.Execute(Data.PointerPress, Data, ExecuteEvents.PointerClickHandler);
            ExecuteEvents.Execute(Data.PointerDrag, Data, ExecuteEvents.EndDragHandler);
            Data.PointerPress = Data.PointerDrag = null;
        }
        // Has to come last, since the branches above compare against the previous call's value.
        wasPressed = Pressed;
    }
}
