using Arvo.Platform;

namespace Arvo;

/// <summary>
/// Per-scene home of the listeners of the rig's class-wide move, turn and teleport events. The events are static
/// on their classes; keeping their listeners per scene means a turn in one scene never reaches objects held in
/// another (scenes may run side by side on several threads).
/// </summary>
internal sealed class PlayerMovementEvents : SceneSystem
{
    public SmoothLocomotion.OnBeforeMoveAction? BeforeMove;
    public SmoothLocomotion.OnAfterMoveAction? AfterMove;
    public PlayerRotation.OnBeforeRotateAction? BeforeRotate;
    public PlayerRotation.OnAfterRotateAction? AfterRotate;
    public PlayerTeleport.OnBeforeTeleportFadeAction? BeforeTeleportFade;
    public PlayerTeleport.OnBeforeTeleportAction? BeforeTeleport;
    public PlayerTeleport.OnAfterTeleportAction? AfterTeleport;

    /// <summary>The active scene's listeners.</summary>
    public static PlayerMovementEvents Current =>
        (Scene.Active ?? throw new InvalidOperationException("No scene is active for the player's movement events.")).GetSystem<PlayerMovementEvents>();

    public static PlayerMovementEvents Of(Scene scene) => scene.GetSystem<PlayerMovementEvents>();
}
