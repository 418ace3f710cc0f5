using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Physics;
using Arvo.Platform.XR;

namespace Arvo;

/// <summary>
/// Moves the player between the visit's three places (0 intro, 1 lobby, 2 video room) a set delay after each
/// request, switching the places' object groups and the fog as it goes.
/// </summary>
public class theHalden_GameController : Component
{
    /// <summary>Start in the Zidu interaction instead of the tutorial (for trying the lobby at once).</summary>
    public bool debug_interaction_with_Zidu;

    /// <summary>Arrival point in the intro area (place 0).</summary>
    public Transform? tr_pos_intro;

    /// <summary>Arrival point in the lobby (place 1).</summary>
    public Transform? tr_pos_lobby;

    /// <summary>Arrival point in the video room (place 2).</summary>
    public Transform? tr_pos_video_player;

    /// <summary>Root of the tracked rig.</summary>
    public SceneObject? XR_rig;

    /// <summary>Group of the intro area; nothing switches it.</summary>
    public SceneObject? GO_Intro;

    public SceneObject? GO_Lobby;

    public SceneObject? GO_Video;

    /// <summary>The player object that carries the character controller.</summary>
    public SceneObject? go_player;

    public SceneObject? GO_Interaction_with_Zidu;

    public SceneObject? GO_tutorial;

    /// <summary>Place asked for by the last delayed move; read when the move runs.</summary>
    public int intern_pos_index;

    /// <summary>Seconds between a move request and the move.</summary>
    public float _delay_of_transportation = 2f;

    /// <summary>Kept in configuration; not read.</summary>
    public InputActionReference? AnyButton;

    public override void Start()
    {
        Scene.Settings.Fog.Enabled = true;
        GO_Video?.SetActive(false);
        GO_Interaction_with_Zidu?.SetActive(debug_interaction_with_Zidu);
        GO_tutorial?.SetActive(!debug_interaction_with_Zidu);
    }

    /// <summary>Turns the video room about the vertical so it lines up with where the portal faced.</summary>
    public void CorrectYforPortal(float y_correction)
    {
        if (GO_Video != null)
            GO_Video.Transform.Rotation = MathX.FromEuler(0f, y_correction, 0f);
    }

    /// <summary>Asks for a move to a place after the delay; a later request inside the delay changes where both go.</summary>
    public void Delay_MovePlayerToSpecialPosition(int pos_index)
    {
        intern_pos_index = pos_index;
        Invoke(nameof(MovePlayerToSpecialPosition), _delay_of_transportation);
    }

    public void MovePlayerToSpecialPosition()
    {
        switch (intern_pos_index)
        {
            case 0:
                if (go_player != null && tr_pos_intro != null)
                    go_player.Transform.Position = tr_pos_intro.Position;
                break;
            case 1:
                if (tr_pos_lobby == null)
                    return;
                if (XR_rig != null)
                    XR_rig.Transform.Position = tr_pos_lobby.Position;
                if (go_player != null)
                {
                    if (go_player.GetComponent<CharacterController>() is { } controller)
                        controller.Enabled = true;
                    go_player.Transform.Position = tr_pos_lobby.Position;
                    go_player.Transform.Rotation = MathX.FromEuler(0f, -180f, 0f);
                }
                Scene.Settings.Fog.Enabled = true;
                GO_Lobby?.SetActive(true);
                GO_Video?.SetActive(false);
                break;
            case 2:
                if (tr_pos_video_player == null)
                    return;
                if (XR_rig != null)
                    XR_rig.Transform.Position = tr_pos_video_player.Position;
                if (go_player != null)
                    go_player.Transform.Position = tr_pos_video_player.Position;
                Scene.Settings.Fog.Enabled = false;
                GO_Video?.SetActive(true);
                GO_Lobby?.SetActive(false);
                break;
        }
    }

    public void QuitTheHalden() => Scene.RequestQuit();
}
