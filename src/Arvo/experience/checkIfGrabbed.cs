using Arvo.Platform;
using Arvo.Platform.Physics;
using Arvo.Platform.XR;

namespace Arvo;

/// <summary>
/// Tells Zidu's talk when the user holds, shakes or throws Zidu: a hold makes Zidu's body fall free, every frame
/// faster than the shake threshold while held counts toward a shake (26 of them make one), and every release
/// counts as a throw, after which the body turns kinematic again a moment later.
/// </summary>
public class checkIfGrabbed : GrabbableEvents
{
    /// <summary>Frames above the threshold, in one hold, that make a shake.</summary>
    public const int FastFramesForShake = 26;

    /// <summary>The grabber holding Zidu, or none.</summary>
    public Grabber? currentGrabber;

    /// <summary>Kept in configuration; not read.</summary>
    public InputActionReference? VR_Button_01;

    /// <summary>Kept in configuration; not read.</summary>
    public CharacterController? _playerController;

    public talkBehaviou_Binder? _talkBehaviou_Binder;

    /// <summary>Seconds after a release until Zidu's body is kinematic again.</summary>
    public float delay_kinematic;

    public bool _is_grabbed;

    public bool _is_released;

    /// <summary>Speed of Zidu's body, in metres per second, above which a held frame counts toward a shake.</summary>
    public float _shake_threshold;

    public RigidBody? _rb_Zidu;

    public int count_shakes;

    /// <summary>Kept in configuration; not read.</summary>
    public int trigger_velocity;

    /// <summary>Kept in configuration; not read.</summary>
    public bool moved;

    public override void OnGrab(Grabber grabber)
    {
        base.OnGrab(grabber);
        currentGrabber = grabber;
        _is_grabbed = true;
        _is_released = false;
        if (_rb_Zidu != null)
        {
            _rb_Zidu.IsKinematic = false;
            _rb_Zidu.UseGravity = true;
        }
        if (_talkBehaviou_Binder != null)
            _talkBehaviou_Binder._user_throws_zidu = false;
    }

    public override void OnRelease()
    {
        currentGrabber = null;
        _is_grabbed = false;
        _is_released = true;
        if (_rb_Zidu != null)
            _rb_Zidu.UseGravity = true;
        count_shakes = 0;
        Invoke(nameof(DelaySetKinematic), delay_kinematic);
        if (_talkBehaviou_Binder != null)
            _talkBehaviou_Binder._user_throws_zidu = true;
    }

    public void DelaySetKinematic()
    {
        if (_rb_Zidu != null)
            _rb_Zidu.IsKinematic = true;
    }

    public override void Update()
    {
        if (!_is_grabbed || _rb_Zidu == null)
            return;
        if (_rb_Zidu.Velocity.Length() > _shake_threshold)
            count_shakes++;
        if (count_shakes < FastFramesForShake)
            return;
        if (_talkBehaviou_Binder != null)
            _talkBehaviou_Binder._user_shakes_zidu = true;
        count_shakes = 0;
    }
}
