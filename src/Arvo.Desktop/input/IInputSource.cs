using Arvo.Platform;

namespace Arvo.Desktop;

/// <summary>Where the program's keyboard, mouse and gamepad come from, and how long each frame it steps lasts.</summary>
internal interface IInputSource
{
    /// <summary>The game seconds the coming frame covers.</summary>
    float FrameSeconds { get; }

    /// <summary>Sets the scene's keyboard, mouse and gamepad for the coming frame.</summary>
    void Read(Scene scene);
}
