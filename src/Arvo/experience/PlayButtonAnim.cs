using Arvo.Platform;

namespace Arvo;

/// <summary>Plays a named clip of a button's animation (a press, a glow).</summary>
public class PlayButtonAnim : Component
{
    public Platform.Animations.Animation? animation;

    public void PlayAnimatinClipButton(string clip_name) => animation?.Play(clip_name);
}
