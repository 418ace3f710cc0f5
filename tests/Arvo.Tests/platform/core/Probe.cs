using Arvo.Platform;

namespace Arvo.Tests.Platform.Core;

/// <summary>Logs each lifecycle and frame hook as "object.Hook" into the scene's <see cref="CallLog"/>.</summary>
public class Probe : Component
{
    protected void Add(string hook) => CallLog.Of(Scene).Add($"{Name}.{hook}");

    public override void Awake() => Add("Awake");
    public override void OnEnable() => Add("OnEnable");
    public override void Start() => Add("Start");
    public override void Update() => Add("Update");
    public override void OnDisable() => Add("OnDisable");
    public override void OnDestroy() => Add("OnDestroy");
}
