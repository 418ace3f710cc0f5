using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Content;

namespace Arvo.Tests.Platform.Content;

[Flags]
public enum LoaderFlags
{
    None = 0,
    Red = 1,
    Green = 2,
    Blue = 4,
}

public enum LoaderMode
{
    Walk,
    Run,
}

[Serializable]
public sealed class LoaderSettings
{
    public float Speed = 1f;
    public List<string> Names = new();
}

/// <summary>A named asset type for tests, registered directly in <see cref="Assets"/>.</summary>
public sealed class LoaderAsset(string name)
{
    public string Name { get; } = name;
}

/// <summary>Component classes the content tests load from JSON; registered once with <see cref="ComponentTypes"/>.</summary>
public static class LoaderComponents
{
    static LoaderComponents()
    {
        foreach (var type in new[] { typeof(LoaderProbe), typeof(LoaderTarget), typeof(LoaderAwakeProbe), typeof(FirstTwin.LoaderTwin), typeof(SecondTwin.LoaderTwin) })
            ComponentTypes.Register(type);
        Assets.Register("LoaderRock", new LoaderAsset("LoaderRock"));
    }

    /// <summary>Call first in every content test that loads these components.</summary>
    public static void Ensure() { }
}

public sealed class LoaderProbe : Component
{
    public int Count;
    public float Mass = 1f;
    public double Precise;
    public bool Flag;
    public string Label = "";
    public byte Small;
    public LoaderMode Mode;
    public LoaderFlags Flags;
    public Vector2 Size;
    public Vector3 Offset;
    public Vector4 Weights;
    public Quaternion Turn = Quaternion.Identity;
    public Color Tint = Color.White;
    public LayerMask Mask;
    public List<int> Numbers = new();
    public float[] Curve = [];
    public LoaderSettings Settings = new();
    public SceneObject? Other;
    public Transform? OtherTransform;
    public LoaderTarget? Target;
    public Component? AnyComponent;
    public LoaderAsset? Rock;
    public EngineEvent OnFire = new();
    public FloatEvent OnValue = new();
    public float? Optional;

    public float Threshold { get; set; }

    public int ReadOnlyCount => Count;
}

public sealed class LoaderTarget : Component
{
    public List<string> Heard = new();

    public void Ping() => Heard.Add("Ping");

    public void Say(string text, int times)
    {
        for (int i = 0; i < times; i++)
            Heard.Add(text);
    }

    public void Value(float v) => Heard.Add($"Value {v}");

    public void Place(Vector3 at) => Heard.Add($"Place {at}");
}

/// <summary>Records at Awake what its fields held, to show fields are filled before any hook runs.</summary>
public sealed class LoaderAwakeProbe : Component
{
    public float Mass;
    public LoaderTarget? Target;
    public float MassAtAwake = -1f;
    public bool TargetAtAwake;

    public override void Awake()
    {
        MassAtAwake = Mass;
        TargetAtAwake = Target != null;
    }
}

/// <summary>Two components sharing a simple name, which files then name in full.</summary>
public static class FirstTwin
{
    public sealed class LoaderTwin : Component;
}

public static class SecondTwin
{
    public sealed class LoaderTwin : Component;
}
