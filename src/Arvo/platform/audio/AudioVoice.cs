using System.Numerics;

namespace Arvo.Platform.Audio;

/// <summary>
/// One clip sounding from a source: the source's own clip (<see cref="AudioSource.Play"/>) or a one-shot laid over it.
/// Volume, pitch, spatial blend and position are read live from the source, so changes apply while it plays.
/// </summary>
public sealed class AudioVoice
{
    internal AudioVoice(AudioSource source, AudioClip clip, float volumeScale, bool oneShot)
    {
        Source = source;
        Clip = clip;
        VolumeScale = volumeScale;
        OneShot = oneShot;
    }

    public AudioSource Source { get; }

    public AudioClip Clip { get; }

    public bool OneShot { get; }

    public float VolumeScale { get; }

    /// <summary>Seconds into the clip.</summary>
    public float Time { get; internal set; }

    public bool Paused { get; internal set; }

    /// <summary>Stopped or run out; an ended voice never sounds again.</summary>
    public bool Ended { get; internal set; }

    public bool Loop => !OneShot && Source.Loop;

    public float Volume => Source.Volume * VolumeScale;

    public float Pitch => Source.Pitch;

    public float SpatialBlend => Source.SpatialBlend;

    public Vector3 Position => Source.Transform.Position;

    /// <summary>
    /// Loudness (0..1 times <see cref="Volume"/>) and left-right pan (-1..1) heard at a listener pose: a 2D voice is
    /// heard as is; a 3D voice falls off as MinDistance / distance beyond MinDistance (no further beyond MaxDistance)
    /// and pans by direction. <see cref="SpatialBlend"/> mixes the two.
    /// </summary>
    public (float Gain, float Pan) HeardAt(Vector3 listenerPosition, Quaternion listenerRotation)
    {
        float blend = Math.Clamp(SpatialBlend, 0f, 1f);
        var offset = Position - listenerPosition;
        float distance = offset.Length();
        float min = Math.Max(Source.MinDistance, 1e-3f);
        float clamped = Math.Clamp(distance, min, Math.Max(Source.MaxDistance, min));
        float falloff = min / clamped;
        float pan = distance < 1e-5f ? 0f : Vector3.Dot(offset / distance, Vector3.Transform(Vector3.UnitX, listenerRotation));
        return (Volume * (1f - blend + blend * falloff), pan * blend);
    }

    /// <summary>Clip time at which the voice stops (to play one stretch of a clip); infinity plays to the end.</summary>
    public float EndAt { get; internal set; } = float.PositiveInfinity;

    /// <summary>Moves the voice on by <paramref name="seconds"/> of clip time; false once a non-looping voice has run out.</summary>
    internal bool Advance(float seconds)
    {
        if (Paused)
            return true;
        float length = Clip.Length;
        Time += seconds;
        if (Time >= EndAt)
            return false;
        if (Time >= 0f && Time < length)
            return true;
        if (!Loop || length <= 0f)
            return false;
        Time = MathX.Repeat(Time, length);
        return true;
    }
}
