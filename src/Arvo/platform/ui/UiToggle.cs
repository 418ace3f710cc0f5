namespace Arvo.Platform.UI;

/// <summary>An on/off switch: a click flips <see cref="IsOn"/>; the <see cref="Checkmark"/> graphic shows while on.</summary>
public sealed class UiToggle : Selectable, IPointerClickHandler
{
    public bool IsOn = true;
    public Graphic? Checkmark;
    public BoolEvent onValueChanged = new();

    public override void OnEnable()
    {
        base.OnEnable();
        ShowCheckmark();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsActiveAndEnabled && IsInteractable)
            Set(!IsOn);
    }

    /// <summary>Sets the state; <see cref="onValueChanged"/> hears of real changes only.</summary>
    public void Set(bool isOn)
    {
        if (IsOn == isOn)
            return;
        IsOn = isOn;
        ShowCheckmark();
        onValueChanged.Invoke(isOn);
    }

    private void ShowCheckmark()
    {
        if (Checkmark != null)
            Checkmark.Enabled = IsOn;
    }
}
