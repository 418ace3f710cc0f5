namespace Arvo.Platform.UI;

/// <summary>
/// A control that tints its <see cref="TargetGraphic"/> by state: normal, highlighted while the pointer is over
/// it, pressed while a press that went down on it is held over it, and disabled when it (or a canvas group
/// above it) is not interactable. The tint is the state's colour times <see cref="ColorMultiplier"/>.
/// </summary>
public abstract class Selectable : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    public bool Interactable = true;
    public Graphic? TargetGraphic;
    public Color NormalColor = Color.White;
    public Color HighlightedColor = new(245f / 255f, 245f / 255f, 245f / 255f);
    public Color PressedColor = new(200f / 255f, 200f / 255f, 200f / 255f);
    public Color DisabledColor = new(200f / 255f, 200f / 255f, 200f / 255f, 128f / 255f);
    public float ColorMultiplier = 1f;

    private bool pointerInside, pointerDown;
    private PointerEventData? pressData;

    private bool groupsAllow, groupsKnown;
    private int groupsVersion;

    public bool IsInteractable => Interactable && GroupsAllowInteraction();

    /// <summary>Whether the canvas groups above allow interaction; asked again only after the scene's structure changed.</summary>
    private bool GroupsAllowInteraction()
    {
        int version = Scene.StructureVersion;
        if (!groupsKnown || groupsVersion != version)
        {
            groupsAllow = CanvasGroup.InteractableAt(Transform);
            groupsVersion = version;
            groupsKnown = true;
        }
        return groupsAllow;
    }

    public SelectionState State
    {
        get
        {
            if (!IsInteractable)
                return SelectionState.Disabled;
            // A press counts only while it is still this control's: a pointer whose press moved on has not released it here.
            if (pointerDown && pointerInside && pressData?.PointerPress == SceneObject)
                return SelectionState.Pressed;
            return pointerInside ? SelectionState.Highlighted : SelectionState.Normal;
        }
    }

    public Color StateColor => State switch
    {
        SelectionState.Highlighted => HighlightedColor,
        SelectionState.Pressed => PressedColor,
        SelectionState.Disabled => DisabledColor,
        _ => NormalColor,
    } * ColorMultiplier;

    public override void Awake() => TargetGraphic ??= GetComponent<Graphic>();

    public override void OnEnable() => ApplyState();

    public override void OnDisable()
    {
        pointerInside = pointerDown = false;
        pressData = null;
        if (TargetGraphic != null)
            TargetGraphic.Tint = Color.White;
    }

    /// <summary>Keeps the tint current when interactability changes without a pointer event.</summary>
    public override void LateUpdate() => ApplyState();

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        pointerInside = true;
        ApplyState();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        pointerInside = false;
        ApplyState();
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        pointerDown = true;
        pressData = eventData;
        ApplyState();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        pointerDown = false;
        ApplyState();
    }

    protected void ApplyState()
    {
        if (TargetGraphic != null)
            TargetGraphic.Tint = StateColor;
    }
}
