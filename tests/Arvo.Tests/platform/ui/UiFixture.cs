using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Render;
using Arvo.Platform.UI;

namespace Arvo.Tests.Platform.UI;

/// <summary>
/// A scene with a camera at the origin looking along +Z, an event system driven by a <see cref="TestPointerModule"/>
/// that points through the camera's centre pixel, and helpers for 1 m canvases (1000 units at 0.001 scale).
/// </summary>
internal sealed class UiFixture
{
    public readonly Scene Scene = new();
    public readonly Camera Camera;
    public readonly EventSystem EventSystem;
    public readonly TestPointerModule Module;

    public UiFixture()
    {
        Camera = Scene.CreateObject("Camera").AddComponent<Camera>();
        var events = Scene.CreateObject("EventSystem");
        EventSystem = events.AddComponent<EventSystem>();
        Module = events.AddComponent<TestPointerModule>();
    }

    public Canvas Canvas(string name, float z, int sortingOrder = 0)
    {
        var o = Scene.CreateObject(name);
        o.Transform.Position = new Vector3(0f, 0f, z);
        o.Transform.LocalScale = new Vector3(0.001f);
        o.AddComponent<RectTransform>().SizeDelta = new Vector2(1000f, 1000f);
        var canvas = o.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        canvas.WorldCamera = Camera;
        o.AddComponent<GraphicRaycaster>();
        return canvas;
    }

    public static RectTransform Rect(SceneObject parent, string name, Vector2 position, Vector2 size)
    {
        var o = parent.Scene.CreateObject(name, parent);
        var rect = o.AddComponent<RectTransform>();
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }

    public static Image Image(SceneObject parent, string name, Vector2 position, Vector2 size) =>
        Rect(parent, name, position, size).SceneObject.AddComponent<Image>();

    public static Image Image(Component parent, string name, Vector2 position, Vector2 size) => Image(parent.SceneObject, name, position, size);

    /// <summary>Turns the camera so its centre pixel looks at the world point.</summary>
    public void Aim(Vector3 worldPoint) => Camera.Transform.Rotation = MathX.LookRotation(worldPoint - Camera.Transform.Position);

    /// <summary>Aims at a point of a 1 m canvas given in canvas units from its centre.</summary>
    public void Aim(Canvas canvas, Vector2 canvasPoint) => Aim(canvas.Transform.TransformPoint(new Vector3(canvasPoint, 0f)));

    public static Vector2 CentrePixel(Camera camera) => new(camera.PixelWidth / 2, camera.PixelHeight / 2);

    public List<RaycastResult> RaycastCentre()
    {
        var data = new PointerEventData(EventSystem) { Position = CentrePixel(Camera) };
        var results = new List<RaycastResult>();
        EventSystem.RaycastAll(data, results);
        return results;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
            Scene.Step(1f / 60f);
    }
}
