namespace Arvo.Platform.XR.OpenXR;

/// <summary>An OpenXR session's life as the runtime reports it, plus <see cref="Ended"/> once this side has let it go.</summary>
public enum OpenXRSessionState
{
    Unknown = 0,
    Idle = 1,
    Ready = 2,
    Synchronized = 3,
    Visible = 4,
    Focused = 5,
    Stopping = 6,
    LossPending = 7,
    Exiting = 8,

    /// <summary>The session is destroyed (lost, exited or disposed); the back end's devices are disconnected.</summary>
    Ended = 100,
}
