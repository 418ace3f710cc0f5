using Arvo.Platform.Audio;

namespace Arvo;

/// <summary>Plays <see cref="SoundToPlay"/> at the object, once per grab.</summary>
public class PlaySoundOnGrab : GrabbableEvents
{
    public AudioClip? SoundToPlay;

    public override void OnGrab(Grabber grabber)
    {
        if (SoundToPlay != null)
            VRUtils.Instance?.PlaySpatialClipAt(SoundToPlay, Transform.Position, 1f, 1f, 0f);
        base.OnGrab(grabber);
    }
}
