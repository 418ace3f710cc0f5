using Arvo.Platform;
using Arvo.Platform.Prefs;

namespace Arvo;

/// <summary>
/// Shows one of the hand looks below it (skinned hands, controller models...) and hides the others. The looks are
/// <see cref="HandModels"/>, or the children it has when it wakes (helpers added later, such as the hand
/// controller's offset helper, are not looks). The choice is the preference "HandSelection", kept across runs;
/// <see cref="ChangeHandsInput"/> steps to the next look.
/// </summary>
public class HandModelSelector : Component
{
    public const string HandSelectionKey = "HandSelection";

    public ControllerBinding ChangeHandsInput = ControllerBinding.None;

    public Transform[] HandModels = [];

    private readonly List<Transform> looks = new();

    /// <summary>The child shown.</summary>
    public int CurrentIndex { get; private set; } = -1;

    public override void Awake()
    {
        looks.Clear();
        if (HandModels.Length > 0)
            looks.AddRange(HandModels);
        else
            looks.AddRange(Transform.Children);
    }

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

    /// <summary>Shows look <paramref name="index"/> (wrapped into range) and hides the rest.</summary>
    public void Show(int index)
    {
        int count = looks.Count;
        if (count == 0)
            return;
        CurrentIndex = ((index % count) + count) % count;
        for (int i = 0; i < count; i++)
            if (looks[i] != null && !looks[i].IsDestroyed)
                looks[i].SceneObject.SetActive(i == CurrentIndex);
    }
}
