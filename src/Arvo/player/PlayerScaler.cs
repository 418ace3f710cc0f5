using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.XR;

namespace Arvo;

/// <summary>Scales the listed transforms uniformly between 0.1 and 2: down with the right stick pulled or key H, up with it pushed or key J.</summary>
public class PlayerScaler : Component
{
    public List<Transform> ScaleObjects = new();
    public float Scale = 1f;

    /// <summary>Kept for configuration; the scale changes by one unit per second.</summary>
    public float scaleSpeed = 0.1f;

    public override void Update()
    {
        float stick = InputBridge.Instance.RightThumbstickAxis.Y;
        var keyboard = Scene.Input.Keyboard;
        if (stick < -0.5f || keyboard.IsDown(Key.H))
            Scale -= Scene.Time.DeltaTime;
        else if (stick > 0.5f || keyboard.IsDown(Key.J))
            Scale += Scene.Time.DeltaTime;
        Scale = Math.Clamp(Scale, 0.1f, 2f);
        for (int i = 0; i < ScaleObjects.Count; i++)
            if (ScaleObjects[i].IsAlive())
                ScaleObjects[i].LocalScale = new Vector3(Scale);
    }
}
