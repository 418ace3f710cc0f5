using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Audio;
using Arvo.Platform.Physics;

namespace Arvo;

/// <summary>
/// A push button on a spring that moves along its local y between <see cref="MaxLocalY"/> (up) and
/// <see cref="MinLocalY"/> (down). An empty hand or a finger trigger inside its trigger volume presses it; a hand
/// that holds something does not. Without either, physics and the spring joint move it. It raises
/// <see cref="onButtonDown"/> within <see cref="ClickTolerance"/> of the bottom and <see cref="onButtonUp"/>
/// only once back within the tolerance of the top.
/// </summary>
public class Button : Component
{
    public float MinLocalY = 0.25f;
    public float MaxLocalY = 0.55f;
    public float ClickTolerance = 0.01f;
    public bool AllowPhysicsForces = true;
    public AudioClip? ButtonClick;
    public AudioClip? ButtonClickUp;
    public EngineEvent? onButtonDown;
    public EngineEvent? onButtonUp;

    private readonly List<Grabber> grabbers = new();
    private readonly List<UITrigger> uiTriggers = new();
    // How many of this button's colliders each listed hand or finger touches: a hand inside both the press zone
    // and the cap stays listed until it has left both.
    private readonly List<int> grabberContacts = new();
    private readonly List<int> uiTriggerContacts = new();
    private SpringJoint? joint;
    private bool clickingDown;
    private AudioSource? audioSource;
    private RigidBody? rigid;
    private float ButtonSpeed = 15f;
    private float SpringForce = 1500f;
    private Vector3 buttonDownPosition;
    private Vector3 buttonUpPosition;

    public bool IsDown => clickingDown;

    public override void Start()
    {
        joint = GetComponent<SpringJoint>();
        rigid = GetComponent<RigidBody>();
        if (rigid != null && !AllowPhysicsForces)
            rigid.IsKinematic = true;
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(p.X, MaxLocalY, p.Z);
        audioSource = GetComponent<AudioSource>();
    }

    public override void Update()
    {
        buttonDownPosition = GetButtonDownPosition();
        buttonUpPosition = GetButtonUpPosition();

        bool pressing = uiTriggers.Count > 0;
        for (int i = 0; i < grabbers.Count && !pressing; i++)
            pressing = grabbers[i].IsAlive() && !grabbers[i].HoldingItem;

        if (pressing || !AllowPhysicsForces)
        {
            Transform.LocalPosition = MathX.Lerp(Transform.LocalPosition, pressing ? buttonDownPosition : buttonUpPosition, ButtonSpeed * Scene.Time.DeltaTime);
            if (joint != null)
                joint.Spring = 0f;
        }
        else if (joint != null)
            joint.Spring = SpringForce;

        float y = Transform.LocalPosition.Y;
        if (y < MinLocalY)
            Transform.LocalPosition = buttonDownPosition;
        else if (y > MaxLocalY)
            Transform.LocalPosition = buttonUpPosition;

        y = Transform.LocalPosition.Y;
        if (y - buttonDownPosition.Y <= ClickTolerance && !clickingDown)
        {
            clickingDown = true;
            OnButtonDown();
        }
        if (buttonUpPosition.Y - y <= ClickTolerance && clickingDown)
        {
            clickingDown = false;
            OnButtonUp();
        }
    }

    public virtual Vector3 GetButtonUpPosition()
    {
        var p = Transform.LocalPosition;
        return new Vector3(p.X, MaxLocalY, p.Z);
    }

    public virtual Vector3 GetButtonDownPosition()
    {
        var p = Transform.LocalPosition;
        return new Vector3(p.X, MinLocalY, p.Z);
    }

    public virtual void OnButtonDown()
    {
        if (audioSource != null && ButtonClick != null)
            audioSource.PlayOneShot(ButtonClick);
        onButtonDown?.Invoke();
    }

    public virtual void OnButtonUp()
    {
        if (audioSource != null && ButtonClickUp != null)
            audioSource.PlayOneShot(ButtonClickUp);
        onButtonUp?.Invoke();
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (other.GetComponent<Grabber>() is { } grabber)
            Count(grabbers, grabberContacts, grabber, +1);
        if (other.GetComponent<UITrigger>() is { } finger)
            Count(uiTriggers, uiTriggerContacts, finger, +1);
    }

    public override void OnTriggerExit(Collider other)
    {
        if (other.GetComponent<Grabber>() is { } grabber)
            Count(grabbers, grabberContacts, grabber, -1);
        if (other.GetComponent<UITrigger>() is { } finger)
            Count(uiTriggers, uiTriggerContacts, finger, -1);
    }

    private static void Count<T>(List<T> list, List<int> contacts, T item, int change) where T : class
    {
        int i = list.IndexOf(item);
        if (i < 0)
        {
            if (change > 0)
            {
                list.Add(item);
                contacts.Add(change);
            }
            return;
        }
        contacts[i] += change;
        if (contacts[i] <= 0)
        {
            list.RemoveAt(i);
            contacts.RemoveAt(i);
        }
    }
}
