using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Render;
using Arvo.Platform.UI;

namespace Arvo;

/// <summary>
/// The visible pointer of one hand: registers its transform as that hand's pointer transform with the
/// <see cref="VRUISystem"/> (which moves the caster here when it is enabled), draws the laser line toward what
/// the system's pointer record hits and puts a copy of the <see cref="cursor"/> marker at the hit, facing along
/// the hit normal and scaled with its distance from the main camera.
/// </summary>
public class UIPointer : Component
{
    /// <summary>Which hand this pointer belongs to.</summary>
    public ControllerHand ControllerSide = ControllerHand.Right;
    /// <summary>On enable, register this transform as that hand's pointer transform.</summary>
    public bool AutoUpdateUITransforms = true;
    /// <summary>Template of the cursor marker, copied under this pointer on creation.</summary>
    public SceneObject? cursor;
    /// <summary>With nothing hit, hide line and cursor (else show a line of FixedPointerLength).</summary>
    public bool HidePointerIfNoObjectsFound = true;
    /// <summary>Length of the line when nothing is hit and the line stays visible (m).</summary>
    public float FixedPointerLength = 0.5f;

    /// <summary>Kept for scene data; the cursor is always scaled.</summary>
    public bool CursorScaling = true;

    /// <summary>Lower clamp of the cursor scale factor.</summary>
    public float CursorMinScale = 0.6f;
    /// <summary>Upper clamp of the cursor scale factor.</summary>
    public float CursorMaxScale = 6f;
    /// <summary>The drawn line is this fraction (0..1) of the distance to the hit.</summary>
    public float LineDistanceModifier = 0.8f;
    /// <summary>The laser line; this object's own line renderer when empty.</summary>
    public LineRenderer? lineRenderer;

    protected SceneObject? _cursor;
    protected Vector3 _cursorInitialLocalScale;
    protected VRUISystem? uiSystem;
    protected PointerEvents? selectedPointerEvents;
    protected PointerEventData? data;

    /// <summary>The cursor copy made on creation, under this pointer.</summary>
    public SceneObject? CursorInstance => _cursor;

    /// <summary>The <see cref="PointerEvents"/> of the object under the pointer this frame, if any.</summary>
    public PointerEvents? SelectedPointerEvents => selectedPointerEvents;

    public override void Awake()
    {
        if (cursor != null)
        {
            _cursor = Scene.Instantiate(cursor, Transform);
            _cursorInitialLocalScale = Transform.LocalScale;
        }
        lineRenderer ??= GetComponent<LineRenderer>();
        uiSystem = VRUISystem.Instance;
    }

    public override void OnEnable()
    {
        if (uiSystem == null)
            return;
        if (AutoUpdateUITransforms)
        {
            if (ControllerSide == ControllerHand.Left)
                uiSystem.LeftPointerTransform = Transform;
            else if (ControllerSide == ControllerHand.Right)
                uiSystem.RightPointerTransform = Transform;
        }
        uiSystem.UpdateControllerHand(ControllerSide);
    }

    public override void Update()
    {
        data = uiSystem?.EventData;
        if (data == null || data.PointerCurrentRaycast.Object == null)
        {
            HidePointer();
            return;
        }
        var hit = data.PointerCurrentRaycast;
        if (_cursor != null)
        {
            bool fromCanvas = hit.Module is GraphicRaycaster;
            selectedPointerEvents = hit.Object.GetComponent<PointerEvents>();
            if (selectedPointerEvents != null ? hit.Distance > selectedPointerEvents.MaxDistance : !fromCanvas)
            {
                HidePointer();
                return;
            }
            PlaceCursor(hit);
        }
        if (lineRenderer != null)
        {
            SetLine(Vector3.Distance(Transform.Position, hit.WorldPosition) * LineDistanceModifier);
            lineRenderer.Enabled = hit.Distance > 0f;
        }
    }

    private void PlaceCursor(RaycastResult hit)
    {
        var t = _cursor!.Transform;
        float d = Vector3.Distance(Transform.Position, hit.WorldPosition);
        t.LocalPosition = new Vector3(0f, 0f, d - 0.0001f);
        t.Rotation = MathX.FromToRotation(Vector3.UnitZ, hit.WorldNormal);
        if (Camera.Main is { } main)
            t.LocalScale = _cursorInitialLocalScale * Math.Clamp(Vector3.Distance(main.Transform.Position, t.Position), CursorMinScale, CursorMaxScale);
        _cursor.SetActive(hit.Distance > 0f);
    }

    /// <summary>Hides cursor and line, or with <see cref="HidePointerIfNoObjectsFound"/> off shows a line of fixed length.</summary>
    public virtual void HidePointer()
    {
        _cursor?.SetActive(false);
        if (lineRenderer == null)
            return;
        if (HidePointerIfNoObjectsFound)
            lineRenderer.Enabled = false;
        else
        {
            SetLine(FixedPointerLength * LineDistanceModifier);
            lineRenderer.Enabled = true;
        }
    }

    private void SetLine(float length)
    {
        var line = lineRenderer!;
        line.UseWorldSpace = false;
        line.PositionCount = 2;
        line.SetPosition(0, Vector3.Zero);
        line.SetPosition(1, new Vector3(0f, 0f, length));
    }
}
