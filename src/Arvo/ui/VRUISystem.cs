using Arvo.Platform;
using Arvo.Platform.Render;
using Arvo.Platform.UI;
using Arvo.Platform.XR;

namespace Arvo;

/// <summary>
/// The input module that lets a tracked controller act as a mouse. A hidden camera, the caster, rides on the
/// pointing hand's pointer transform; every canvas uses it as its event camera and the pointer position is
/// always its centre pixel, so whatever lies along the controller's pointing ray is what it points at. A press
/// of any binding of <see cref="ControllerInput"/> (or <see cref="UIInputAction"/> at exactly 1) becomes
/// pointer down and drag events, its release pointer up, end drag and, over the pressed control, a click.
/// While held the press follows the pointer from control to control.
/// </summary>
public class VRUISystem : BaseInputModule
{
    public const string CasterName = "CameraCaster";
    public const string EventSystemName = "EventSystem";

    /// <summary>Hand whose pointer carries the caster at start.</summary>
    public ControllerHand SelectedHand = ControllerHand.Right;
    /// <summary>Pointer transform of the left hand (set by UIPointer or scene data).</summary>
    public Transform? LeftPointerTransform;
    /// <summary>Pointer transform of the right hand.</summary>
    public Transform? RightPointerTransform;
    /// <summary>Bindings any of which counts as pressed.</summary>
    public List<ControllerBinding> ControllerInput = new() { ControllerBinding.RightTrigger };
    /// <summary>Optional action; counts as pressed when its value is exactly 1.</summary>
    public InputActionReference? UIInputAction;
    /// <summary>Also hit 3D colliders, through a physics raycaster on the caster.</summary>
    public bool AddPhysicsRaycaster;
    /// <summary>Layers the physics raycaster tests.</summary>
    public LayerMask PhysicsRaycasterEventMask;
    /// <summary>The right thumbstick sends scroll events.</summary>
    public bool RightThumbstickScroll = true;
    /// <summary>Object that received pointer down (state).</summary>
    public SceneObject? PressingObject;
    /// <summary>Object that receives drag events (state).</summary>
    public SceneObject? DraggingObject;
    /// <summary>Click handler under the pointer at release (state).</summary>
    public SceneObject? ReleasingObject;
    /// <summary>The one pointer record, shared with every pointer (made on creation).</summary>
    public PointerEventData? EventData;
    /// <summary>The caster: a camera on the pointing hand whose centre pixel is the pointer (made on creation).</summary>
    public Camera? cameraCaster;

    private SceneObject? _initialPressObject;
    private bool _lastInputDown;
    private bool inputDown;

    /// <summary>
    /// The scene's system: the cached one, else the first in the scene, else a new one on the current event
    /// system's object (made first, on a new object named "EventSystem", when there is none). A system on an
    /// object not yet switched on counts as existing, so a pointer that wakes first while a scene file is
    /// switched on finds the scene's configured system instead of making a second one.
    /// </summary>
    public static VRUISystem Instance => SceneSingleton<VRUISystem>.OfActive(static scene =>
    {
        var eventSystem = EventSystem.Current ?? scene.CreateObject(EventSystemName).AddComponent<EventSystem>();
        return eventSystem.SceneObject.AddComponent<VRUISystem>();
    }, includeInactive: true);

    /// <summary>The object the click handler under the pointer was when the current press began.</summary>
    public SceneObject? InitialPressObject => _initialPressObject;

    public override void Awake()
    {
        UpdateControllerHand(SelectedHand);
        EventData = new PointerEventData(EventSystem) { Position = CasterCentre() };
        AssignCameraToAllCanvases(cameraCaster!);
    }

    public override void Process()
    {
        if (EventData == null || !CameraCasterReady())
            return;
        EventData.Position = CasterCentre();

        EventSystem?.RaycastAll(EventData, RaycastResultCache);
        EventData.PointerCurrentRaycast = FindFirstRaycast(RaycastResultCache);
        RaycastResultCache.Clear();

        HandlePointerExitAndEnter(EventData, EventData.PointerCurrentRaycast.Object);
        ExecuteEvents.Execute(EventData.PointerDrag, EventData, ExecuteEvents.DragHandler);

        if (RightThumbstickScroll)
        {
            EventData.ScrollDelta = InputBridge.Instance.RightThumbstickAxis;
            if (!MathX.Approximately(EventData.ScrollDelta.LengthSquared(), 0f))
                ExecuteEvents.ExecuteHierarchy(EventData.PointerEnter, EventData, ExecuteEvents.ScrollHandler);
        }

        inputDown = InputReady();
        if (inputDown && !_lastInputDown)
            PressDown();
        else if (inputDown)
            Press();
        else
            Release();
        _lastInputDown = inputDown;
    }

    /// <summary>The caster's centre pixel, in integer halves of its size.</summary>
    private System.Numerics.Vector2 CasterCentre() => new(cameraCaster!.PixelWidth / 2, cameraCaster.PixelHeight / 2);

    public virtual bool InputReady()
    {
        if (!CameraCasterReady())
            return false;
        if (UIInputAction?.Resolve(Scene) is { } action && action.ReadFloat() == 1f)
            return true;
        var bridge = InputBridge.Instance;
        for (int i = 0; i < ControllerInput.Count; i++)
            if (bridge.GetControllerBindingValue(ControllerInput[i]))
                return true;
        return false;
    }

    /// <summary>False only when the caster exists and its object is inactive.</summary>
    public virtual bool CameraCasterReady() => cameraCaster == null || cameraCaster.SceneObject.ActiveInHierarchy;

    /// <summary>The first frame of a press: the click handler under the pointer gets pointer down, the drag handler begin drag.</summary>
    public virtual void PressDown()
    {
        var data = EventData!;
        data.PointerPressRaycast = data.PointerCurrentRaycast;
        _initialPressObject = ExecuteEvents.GetEventHandler<IPointerClickHandler>(data.PointerPressRaycast.Object);
        SetPressingObject(_initialPressObject);
        ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerDownHandler);
        BeginDragUnderPointer();
    }

    /// <summary>Every further frame of a press: the press and drag objects are found again under the pointer.</summary>
    public virtual void Press()
    {
        var data = EventData!;
        data.PointerPressRaycast = data.PointerCurrentRaycast;
        var previous = data.PointerPress;
        var pressing = ExecuteEvents.GetEventHandler<IPointerClickHandler>(data.PointerPressRaycast.Object);
        // A press that slid off a control lets that control go, or it would stay pressed.
        if (previous != null && previous != pressing)
            ExecuteEvents.Execute(previous, data, ExecuteEvents.PointerUpHandler);
        SetPressingObject(pressing);
        ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerDownHandler);
        BeginDragUnderPointer();
    }

    private void BeginDragUnderPointer()
    {
        var data = EventData!;
        SetDraggingObject(ExecuteEvents.GetEventHandler<IDragHandler>(data.PointerPressRaycast.Object));
        ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.BeginDragHandler);
    }

    /// <summary>Every frame without a press: a click when the press object is the click handler under the pointer, then up and end drag.</summary>
    public virtual void Release()
    {
        var data = EventData!;
        SetReleasingObject(ExecuteEvents.GetEventHandler<IPointerClickHandler>(data.PointerCurrentRaycast.Object));
        if (data.PointerPress == ReleasingObject)
            ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerClickHandler);
        ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUpHandler);
        ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.EndDragHandler);
        ClearAll();
    }

    /// <summary>
    /// Forgets the press: press and drag objects become none and the press raycast is cleared. The current
    /// raycast stays, so pointers still show what they point at between presses; the next frame's raycast
    /// replaces it anyway.
    /// </summary>
    public virtual void ClearAll()
    {
        SetPressingObject(null);
        SetDraggingObject(null);
        if (EventData != null)
            EventData.PointerPressRaycast.Clear();
    }

    public virtual void SetPressingObject(SceneObject? pressing)
    {
        if (EventData != null)
            EventData.PointerPress = pressing;
        PressingObject = pressing;
    }

    public virtual void SetDraggingObject(SceneObject? dragging)
    {
        if (EventData != null)
            EventData.PointerDrag = dragging;
        DraggingObject = dragging;
    }

    public virtual void SetReleasingObject(SceneObject? releasing) => ReleasingObject = releasing;

    /// <summary>
    /// Every canvas of the scene, inactive ones included: a scene file switches its objects on one after the
    /// other, so canvases after this system in the file are still off when it wakes.
    /// </summary>
    public virtual void AssignCameraToAllCanvases(Camera camera)
    {
        foreach (var canvas in Scene.FindAll<Canvas>(includeInactive: true))
            AddCanvasToCamera(canvas, camera);
    }

    public virtual void AddCanvas(Canvas canvas)
    {
        if (cameraCaster != null)
            AddCanvasToCamera(canvas, cameraCaster);
    }

    public virtual void AddCanvasToCamera(Canvas canvas, Camera camera) => canvas.WorldCamera = camera;

    /// <summary>
    /// Puts the caster (made first if needed) on the pointer transform of <paramref name="hand"/> with zero local
    /// pose; a hand without a pointer transform, or None, leaves it where it is. <see cref="SelectedHand"/> stays.
    /// </summary>
    public virtual void UpdateControllerHand(ControllerHand hand)
    {
        if (cameraCaster == null)
            init();
        var pointer = hand switch
        {
            ControllerHand.Left => LeftPointerTransform,
            ControllerHand.Right => RightPointerTransform,
            _ => null,
        };
        if (pointer == null || cameraCaster == null)
            return;
        var caster = cameraCaster.Transform;
        caster.SetParent(pointer, worldPositionStays: false);
        caster.SetLocalPositionAndRotation(System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
    }

    /// <summary>Makes the caster: a disabled narrow camera that never draws and only defines the pointing ray, with a physics raycaster when asked for.</summary>
    private void init()
    {
        var o = Scene.CreateObject(CasterName);
        var camera = o.AddComponent<Camera>();
        camera.TargetEye = CameraTargetEye.None;
        camera.FieldOfView = 5f;
        camera.NearClip = 0.01f;
        camera.ClearFlags = CameraClearFlags.Nothing;
        camera.Enabled = false;
        cameraCaster = camera;
        if (AddPhysicsRaycaster)
            o.AddComponent<PhysicsRaycaster>().EventMask = PhysicsRaycasterEventMask;
    }
}
