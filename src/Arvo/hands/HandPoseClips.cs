using System.Runtime.CompilerServices;
using Arvo.Platform.Animations;
using Arvo.Platform.Content;

namespace Arvo;

/// <summary>Clips named "HandPose:NAME" hold the hand pose asset NAME, so animator controllers can play stored poses.</summary>
internal static class HandPoseClips
{
    public const string Prefix = "HandPose";

#pragma warning disable CA2255 // the clip source must exist before any controller file is read
    [ModuleInitializer]
    internal static void Register() => AnimationClip.AddSource(Prefix, static name => Assets.Find<HandPose>(name)?.ToClip());
#pragma warning restore CA2255
}
