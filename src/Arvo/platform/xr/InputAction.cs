using System.Numerics;

namespace Arvo.Platform.XR;

/// <summary>
/// A named input bound to one or more controls. While enabled the scene's input-action system refreshes it at
/// the start of each frame; with several bindings the most actuated control wins. A value action is performed
/// when its control leaves zero, a button action when its control reaches <see cref="PressPoint"/>.
/// Name, type and bindings are plain fields so scene files can define actions.
/// </summary>
[Serializable]
public class InputAction
{
    /// <summary>How far a control must go for a button action to count as pressed.</summary>
    public const float PressPoint = 0.5f;

    public string Name = "";
    public InputActionType Type = InputActionType.Value;
    public List<string> Bindings = new();

    private Scene? scene;
    private InputBinding[] parsed = [];
    private Vector2 value;
    private bool isVector, pressed;

    public InputAction() { }

    public InputAction(string name, InputActionType type, string? binding = null)
    {
        Name = name;
        Type = type;
        if (binding != null)
            Bindings.Add(binding);
    }

    /// <summary>Raised by the frame's refresh when the action is performed.</summary>
    public event Action<InputActionContext>? Performed;

    public bool Enabled => scene != null;

    /// <summary>For a button action: whether its control is at or past the press point.</summary>
    public bool IsPressed => pressed;

    public void AddBinding(string path)
    {
        Bindings.Add(path);
        if (scene != null)
            Parse(scene);
    }

    /// <summary>Enables the action in the active scene.</summary>
    public void Enable() => Enable(Scene.Active ?? throw new InvalidOperationException($"No scene to enable input action '{Name}' in."));

    public void Enable(Scene target)
    {
        if (scene == target)
            return;
        Disable();
        Parse(target);
        scene = target;
        target.Input.Register(this);
        Refresh(notify: false);
    }

    public void Disable()
    {
        if (scene == null)
            return;
        scene.Input.Unregister(this);
        scene = null;
        value = Vector2.Zero;
        pressed = false;
    }

    /// <summary>The control's value: a scalar control as is, a 2D control by its length. 0 while disabled.</summary>
    public float ReadFloat() => isVector ? value.Length() : value.X;

    /// <summary>A 2D control as is; a scalar control in X. Zero while disabled.</summary>
    public Vector2 ReadVector2() => value;

    private void Parse(Scene target)
    {
        var list = new List<InputBinding>(Bindings.Count);
        foreach (var path in Bindings)
        {
            if (InputBinding.TryParse(path, out var binding))
                list.Add(binding);
            else
                target.LogBook.Write(LogLevel.Warning, $"Input action '{Name}' has an unknown binding path '{path}'; it reads nothing.");
        }
        parsed = list.ToArray();
    }

    /// <summary>Reads the bindings; when <paramref name="notify"/>, raises <see cref="Performed"/> on the action's edge.</summary>
    internal void Refresh(bool notify)
    {
        if (scene == null)
            return;
        Vector2 best = Vector2.Zero;
        bool bestIsVector = false;
        float bestMagnitude = 0f;
        foreach (var binding in parsed)
        {
            var v = binding.Read(scene);
            bool vector = binding.IsVector;
            float magnitude = vector ? v.Length() : MathF.Abs(v.X);
            if (magnitude > bestMagnitude || (bestMagnitude == 0f && !bestIsVector && vector))
            {
                best = v;
                bestIsVector = vector;
                bestMagnitude = magnitude;
            }
        }
        float previousMagnitude = isVector ? value.Length() : MathF.Abs(value.X);
        bool wasPressed = pressed;
        value = best;
        isVector = bestIsVector;
        pressed = bestMagnitude >= PressPoint;
        if (!notify)
            return;
        bool performed = Type == InputActionType.Button ? pressed && !wasPressed : bestMagnitude > 0f && previousMagnitude == 0f;
        if (performed)
            Performed?.Invoke(new InputActionContext(this));
    }

    public override string ToString() => Name;
}
