using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.UI;
using Arvo.Platform.XR;

namespace Arvo.Tests.UI;

/// <summary>
/// A scene with simulated controllers, two pointer objects (left at x = -0.2 m, right at x = 0.2 m) and a 1 m
/// canvas 2 m ahead made before the VR UI system, so the system's start-up registers it.
/// </summary>
internal sealed class VRUIRig
{
    public readonly Scene Scene = new();
    public readonly SimulatedXR XR;
    public readonly Transform LeftPointer;
    public readonly Transform RightPointer;
    public readonly Canvas Canvas;

    public VRUIRig(bool makeSystem = true, LayerMask? physicsMask = null)
    {
        XR = Scene.Devices.Simulate();
        _ = InputBridge.Instance;
        LeftPointer = Scene.CreateObject("LeftPointer").Transform;
        LeftPointer.Position = new Vector3(-0.2f, 0f, 0f);
        RightPointer = Scene.CreateObject("RightPointer").Transform;
        RightPointer.Position = new Vector3(0.2f, 0f, 0f);

        var o = Scene.CreateObject("Canvas");
        o.Transform.Position = new Vector3(0f, 0f, 2f);
        o.Transform.LocalScale = new Vector3(0.001f);
        o.AddComponent<RectTransform>().SizeDelta = new Vector2(1000f, 1000f);
        Canvas = o.AddComponent<Canvas>();
        o.AddComponent<GraphicRaycaster>();

        if (physicsMask is { } mask)
        {
            // Configured before it wakes, as a scene file would: the caster is made with its physics raycaster.
            var events = Scene.CreateObject("EventSystem");
            events.SetActive(false);
            events.AddComponent<EventSystem>();
            var system = events.AddComponent<VRUISystem>();
            system.AddPhysicsRaycaster = true;
            system.PhysicsRaycasterEventMask = mask;
            system.RightPointerTransform = RightPointer;
            system.LeftPointerTransform = LeftPointer;
            events.SetActive(true);
        }
        else if (makeSystem)
        {
            System.RightPointerTransform = RightPointer;
            System.LeftPointerTransform = LeftPointer;
            System.UpdateControllerHand(ControllerHand.Right);
        }
    }

    public VRUISystem System => VRUISystem.Instance;

    /// <summary>A 200 x 100 image with the component at a canvas position.</summary>
    public T Control<T>(string name, Vector2 position) where T : Component, new()
    {
        var o = Scene.CreateObject(name, Canvas.SceneObject);
        var rect = o.AddComponent<RectTransform>();
        rect.AnchoredPosition = position;
        rect.SizeDelta = new Vector2(200f, 100f);
        o.AddComponent<Image>();
        return o.AddComponent<T>();
    }

    public void Aim(Transform pointer, Vector3 worldPoint) => pointer.Rotation = MathX.LookRotation(worldPoint - pointer.Position);

    public void AimRight(Vector2 canvasPoint) => Aim(RightPointer, Canvas.Transform.TransformPoint(new Vector3(canvasPoint, 0f)));

    public void AimRightAtNothing() => Aim(RightPointer, RightPointer.Position - Vector3.UnitZ);

    public float Trigger
    {
        set => XR.RightController.Set(CommonUsages.Trigger, value);
    }

    public Vector2 RightThumbstick
    {
        set => XR.RightController.Set(CommonUsages.Primary2DAxis, value);
    }

    /// <summary>Records each event of the component by name ("enter", "exit", "down", "up", "click").</summary>
    public static List<string> Listen(PointerEvents events)
    {
        var heard = new List<string>();
        events.OnPointerEnterEvent.AddListener(_ => heard.Add("enter"));
        events.OnPointerExitEvent.AddListener(_ => heard.Add("exit"));
        events.OnPointerDownEvent.AddListener(_ => heard.Add("down"));
        events.OnPointerUpEvent.AddListener(_ => heard.Add("up"));
        events.OnPointerClickEvent.AddListener(_ => heard.Add("click"));
        return heard;
    }

    /// <summary>One frame pressed, one released, then one pointing at nothing.</summary>
    public void PressReleaseAndPointAway()
    {
        Trigger = 1f;
        Step();
        Trigger = 0f;
        Step();
        AimRightAtNothing();
        Step();
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
            Scene.Step(1f / 60f);
    }
}
