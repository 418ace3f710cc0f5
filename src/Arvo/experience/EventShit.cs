using Arvo.Platform;

namespace Arvo;

/// <summary>A debug aid: writes "Ping" to the log in every frame in which a key or button went down.</summary>
public class EventShit : Component
{
    public EngineEvent? m_MyEvent;

    public override void Start()
    {
        m_MyEvent ??= new EngineEvent();
        m_MyEvent.AddListener(Ping);
    }

    public override void Update()
    {
        if (Scene.Input.Keyboard.AnyPressedThisFrame() || Scene.Input.Mouse.AnyPressedThisFrame() || Scene.Input.Gamepad.AnyPressedThisFrame())
            m_MyEvent?.Invoke();
    }

    public void Ping() => Log.Info("Ping");
}
