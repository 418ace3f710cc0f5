using Arvo.Platform;
using Arvo.Platform.Physics;

namespace Arvo;

/// <summary>Zidu's held flag for scene events, and a delayed switch that parks Zidu's body (kinematic) again.</summary>
public class bound_ultra_interaction : Component
{
    public bool bound_is_grabbed;

    /// <summary>Zidu's object, whose body the delayed switch makes kinematic.</summary>
    public SceneObject? CHAR_Zidu;

    /// <summary>Set once the delayed switch has made Zidu kinematic.</summary>
    public bool zidu_kinematic;

    public void Set_bound_is_grabbed(bool truth) => bound_is_grabbed = truth;

    public void Delayed_Set_Zidu_to_kinematic() => Invoke(nameof(Set_Zidu_to_kinemantic), 1f);

    /// <summary>
    /// The step the delayed switch asks for by this name: Zidu's body becomes kinematic, unless Zidu is held
    /// again by then (a held Zidu must keep following the hand).
    /// </summary>
    public void Set_Zidu_to_kinemantic()
    {
        if (bound_is_grabbed || CHAR_Zidu?.GetComponent<RigidBody>() is not { } body)
            return;
        body.IsKinematic = true;
        zidu_kinematic = true;
    }
}
