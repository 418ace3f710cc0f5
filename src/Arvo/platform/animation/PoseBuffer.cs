using System.Numerics;

namespace Arvo.Platform.Animations;

/// <summary>One value per bound transform (position, rotation, scale) and per bound field, with flags of which are set.</summary>
internal sealed class PoseBuffer
{
    public PoseBuffer(int transforms, int fields)
    {
        Positions = new Vector3[transforms];
        Rotations = new Quaternion[transforms];
        Scales = new Vector3[transforms];
        Set = new bool[transforms];
        Fields = new float[fields];
        FieldSet = new bool[fields];
    }

    public Vector3[] Positions { get; }
    public Quaternion[] Rotations { get; }
    public Vector3[] Scales { get; }
    public bool[] Set { get; }
    public float[] Fields { get; }
    public bool[] FieldSet { get; }

    public void Clear()
    {
        Array.Clear(Set);
        Array.Clear(FieldSet);
    }

    /// <summary>Mixes <paramref name="other"/> into this buffer by <paramref name="t"/>; a value set in only one side mixes with the bound default.</summary>
    public void MixToward(PoseBuffer other, float t, AnimationBindings defaults)
    {
        for (int i = 0; i < Set.Length; i++)
        {
            if (!Set[i] && !other.Set[i])
                continue;
            if (!Set[i])
                defaults.CopyDefault(i, this);
            var (p, r, s) = other.Set[i] ? (other.Positions[i], other.Rotations[i], other.Scales[i]) : defaults.Default(i);
            Positions[i] = Vector3.Lerp(Positions[i], p, t);
            Rotations[i] = Quaternion.Slerp(Rotations[i], r, t);
            Scales[i] = Vector3.Lerp(Scales[i], s, t);
            Set[i] = true;
        }
        for (int i = 0; i < FieldSet.Length; i++)
        {
            if (!FieldSet[i] && !other.FieldSet[i])
                continue;
            float a = FieldSet[i] ? Fields[i] : defaults.DefaultField(i);
            float b = other.FieldSet[i] ? other.Fields[i] : defaults.DefaultField(i);
            Fields[i] = a + (b - a) * t;
            FieldSet[i] = true;
        }
    }
}
