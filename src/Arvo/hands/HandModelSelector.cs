using Arvo.Platform;
using Arvo.Platform.Prefs;

namespace Arvo;

/// <summary>
/// Shows one of the hand looks below it (its children: skinned hands, controller models...) and hides the others.
/// The choice is the preference "HandSelection", kept across runs; <see cref="ChangeHandsInput"/> steps to the next look.
/// </summary>
public class HandModelSelector : Component
{
    public const string HandSelectionKey = "HandSelection";

    public ControllerBinding ChangeHandsInput = ControllerBinding.None;

    /// <summary>The child shown.</summary>
    public int CurrentIndex { get; private set; } = -1;

    public override void Start() => Show(Preferences.Shared.GetInt(HandSelectionKey, 0));

    public override void Update()
    {
        if (ChangeHandsInput != ControllerBinding.None && InputBridge.Instance is { } input && input.GetControllerBindingValue(ChangeHandsInput))
            ChangeHandsModel();
    }

    /// <summary>Shows the next look and remembers it.</summary>
    public void ChangeHandsModel()
    {
        Show(CurrentIndex + 1);
        var preferences = Preferences.Shared;
        preferences.SetInt(HandSelectionKey, CurrentIndex);
        try
        {
            preferences.Save();
        }
        catch (IOException e)
        {
            Log.Warning($"{this}: the hand selection could not be saved: {e.Message}");
        }
    }

    /// <summary>Shows child <paramref name="index"/> (wrapped into range) and hides the rest.</summary>
    public void Show(int index)
    {
        int count = Transform.ChildCount;
        if (count == 0)
            return;
        CurrentIndex = ((index % count) + count) % count;
        for (int i = 0; i < count; i++)
            Transform.GetChild(i).SceneObject.SetActive(i == CurrentIndex);
    }
}
