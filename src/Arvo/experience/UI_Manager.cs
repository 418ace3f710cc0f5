using Arvo.Platform;
using Arvo.Platform.XR;

namespace Arvo;

/// <summary>Shows the player's interface the first time any of eight controller actions reads above zero; it stays shown.</summary>
public class UI_Manager : Component
{
    public SceneObject? _UI_Player;

    /// <summary>Kept in configuration; not read.</summary>
    public SceneObject? _UI_Library;

    public InputActionReference? VR_Button_01;
    public InputActionReference? VR_Button_02;
    public InputActionReference? VR_Button_03;
    public InputActionReference? VR_Button_04;
    public InputActionReference? VR_Button_05;
    public InputActionReference? VR_Button_06;
    public InputActionReference? VR_Button_07;
    public InputActionReference? VR_Button_08;

    public override void Update()
    {
        float sum = Read(VR_Button_01) + Read(VR_Button_02) + Read(VR_Button_03) + Read(VR_Button_04)
            + Read(VR_Button_05) + Read(VR_Button_06) + Read(VR_Button_07) + Read(VR_Button_08);
        if (sum > 0f)
            _UI_Player?.SetActive(true);
    }

    private float Read(InputActionReference? reference) => reference?.Resolve(Scene)?.ReadFloat() ?? 0f;
}
