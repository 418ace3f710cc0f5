using System.Numerics;

namespace Arvo.Platform.Render;

/// <summary>
/// How a model's mesh follows its skeleton: the joint nodes, each joint's inverse bind matrix (model space to the
/// joint's space at rest, in the engine's frame), and up to four joints with weights per vertex.
/// </summary>
public sealed class ModelSkin
{
    public ModelSkin(ModelNode[] joints, Matrix4x4[] inverseBindMatrices, int[] vertexJoints, float[] vertexWeights)
    {
        Joints = joints;
        InverseBindMatrices = inverseBindMatrices;
        VertexJoints = vertexJoints;
        VertexWeights = vertexWeights;
    }

    public ModelNode[] Joints { get; }

    public Matrix4x4[] InverseBindMatrices { get; }

    /// <summary>Four joint indices per vertex.</summary>
    public int[] VertexJoints { get; }

    /// <summary>Four weights per vertex, summing to 1.</summary>
    public float[] VertexWeights { get; }
}
