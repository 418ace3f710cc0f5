using System.Numerics;

namespace Arvo.Platform.Audio;

/// <summary>What a headless output heard start: the clip, where, how loud and fast, how spatial, and when (game time).</summary>
public readonly record struct PlayedSound(AudioClip Clip, Vector3 Position, float Volume, float Pitch, float SpatialBlend, float Time, bool OneShot);
