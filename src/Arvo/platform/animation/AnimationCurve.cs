using System.Numerics;

namespace Arvo.Platform.Animations;

/// <summary>
/// Keyframes of one value of 1, 3 or 4 floats (a number, a vector, a quaternion) at rising times. Between keys
/// the value is interpolated linearly (quaternions spherically, along the shorter arc) or held (step); before
/// the first key and after the last the end values hold.
/// </summary>
public sealed class AnimationCurve
{
    private readonly float[] times;
    private readonly float[] values;

    public AnimationCurve(float[] times, float[] values, int stride, CurveInterpolation interpolation = CurveInterpolation.Linear)
    {
        if (stride is not (1 or 3 or 4))
            throw new ArgumentException($"A curve holds values of 1, 3 or 4 floats, not {stride}.", nameof(stride));
        if (times.Length == 0 || values.Length != times.Length * stride)
            throw new ArgumentException($"A curve needs at least one key and {stride} values per key ({times.Length} keys, {values.Length} values).");
        for (int i = 1; i < times.Length; i++)
            if (!(times[i] >= times[i - 1]))
                throw new ArgumentException($"Key times must rise: key {i} at {times[i]} follows {times[i - 1]}.");
        this.times = times;
        this.values = values;
        Stride = stride;
        Interpolation = interpolation;
    }

    public int Stride { get; }

    public CurveInterpolation Interpolation { get; }

    public int KeyCount => times.Length;

    public float EndTime => times[^1];

    public static AnimationCurve Constant(float value) => new([0f], [value], 1);

    public static AnimationCurve Linear(float startTime, float startValue, float endTime, float endValue) =>
        new([startTime, endTime], [startValue, endValue], 1);

    public float Evaluate(float time)
    {
        var (i, t) = Locate(time);
        return values[i] + (values[Next(i)] - values[i]) * t;
    }

    public Vector3 EvaluateVector3(float time)
    {
        var (i, t) = Locate(time);
        return Vector3.Lerp(Vector3At(i), Vector3At(Next(i)), t);
    }

    public Quaternion EvaluateQuaternion(float time)
    {
        var (i, t) = Locate(time);
        var a = QuaternionAt(i);
        return t == 0f ? a : Quaternion.Slerp(a, QuaternionAt(Next(i)), t);
    }

    /// <summary>The value at key <paramref name="index"/>, as a vector.</summary>
    public Vector3 Vector3At(int index) => new(values[index * Stride], values[index * Stride + 1], values[index * Stride + 2]);

    public Quaternion QuaternionAt(int index)
    {
        int k = index * Stride;
        return new Quaternion(values[k], values[k + 1], values[k + 2], values[k + 3]);
    }

    private int Next(int i) => Math.Min(i + 1, times.Length - 1);

    /// <summary>The key at or before <paramref name="time"/> and the fraction of the way to the next key.</summary>
    private (int Index, float T) Locate(float time)
    {
        if (time <= times[0] || times.Length == 1)
            return (0, 0f);
        if (time >= times[^1])
            return (times.Length - 1, 0f);
        int lo = 0, hi = times.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (times[mid] <= time)
                lo = mid;
            else
                hi = mid;
        }
        if (Interpolation == CurveInterpolation.Step)
            return (lo, 0f);
        float span = times[hi] - times[lo];
        return (lo, span <= 0f ? 0f : (time - times[lo]) / span);
    }
}
