using System.Numerics;
using Arvo.Platform;

namespace Arvo;

/// <summary>One chain of bones for <see cref="BoneMapping"/>: the bones to follow and the bones that follow them. The axes are data only.</summary>
[Serializable]
public sealed class BoneObject
{
    public Transform[] targetBones = [];
    public Transform[] destinationBones = [];
    public Vector3 avatarForwardAxis = Vector3.UnitZ;
    public Vector3 avatarUpAxis = Vector3.UnitY;
    public Vector3 targetForwardAxis = Vector3.UnitZ;
    public Vector3 targetUpAxis = Vector3.UnitY;
}
