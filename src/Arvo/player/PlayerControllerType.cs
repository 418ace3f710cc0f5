namespace Arvo;

/// <summary>Which body kind carries the player: a kinematic character controller or a rigid body.</summary>
public enum PlayerControllerType
{
    CharacterController = 0,
    Rigidbody = 1,
}
