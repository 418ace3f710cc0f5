namespace Arvo.Platform;

/// <summary>
/// A service a scene owns and steps with its frame: physics, devices, input actions, the user-interface
/// event system. Systems run in the order they were first asked for.
/// </summary>
public abstract class SceneSystem
{
    public Scene Scene { get; internal set; } = null!;

    /// <summary>Once, when the scene first creates the system.</summary>
    protected internal virtual void Attached() { }

    /// <summary>At the start of each frame, before the fixed steps: read devices, refresh input state.</summary>
    protected internal virtual void FrameStart() { }

    /// <summary>In each fixed step, after the components' fixed-update hooks.</summary>
    protected internal virtual void FixedStep(float deltaTime) { }

    /// <summary>After the update hooks, routines and delayed calls, before the late-update hooks: animation.</summary>
    protected internal virtual void AfterUpdate() { }

    /// <summary>After the components' before-render hooks, just before drawing.</summary>
    protected internal virtual void BeforeRender() { }

    /// <summary>After drawing and the end-of-frame routines, before destruction.</summary>
    protected internal virtual void EndOfFrame() { }

    /// <summary>Once, when the scene is disposed: let go of what the system holds outside the process's memory.</summary>
    protected internal virtual void Detached() { }
}
