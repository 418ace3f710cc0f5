using Arvo.Platform;

namespace Arvo.Tests.Platform.Core;

/// <summary>A scene's record of hook calls, so a component can log from its very first hook (Awake).</summary>
public sealed class CallLog : SceneSystem
{
    public List<string> Entries { get; } = new();

    public static List<string> Of(Scene scene) => scene.GetSystem<CallLog>().Entries;
}
