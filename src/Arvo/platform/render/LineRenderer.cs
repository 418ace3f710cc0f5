using System.Numerics;

namespace Arvo.Platform.Render;

/// <summary>
/// A line through points, drawn as a ribbon that faces the camera, its width and colour running from the start
/// values to the end values along its length. Points are in world space, or in the object's space when
/// <see cref="UseWorldSpace"/> is off. The colour multiplies the first material's colour, when there is one.
/// </summary>
public sealed class LineRenderer : Renderer
{
    /// <summary>The points; only the first <see cref="PositionCount"/> belong to the line (the array may hold more).</summary>
    public Vector3[] Positions = [];
    public bool UseWorldSpace = true;
    public bool Loop;
    public float StartWidth = 0.1f;
    public float EndWidth = 0.1f;
    public Color StartColor = Color.White;
    public Color EndColor = Color.White;

    // The count set last and the array it was set on: an array assigned since then counts all its points.
    private int count;
    private Vector3[]? counted;

    /// <summary>
    /// Growing keeps the points there are (new ones at the origin); shrinking drops the last ones. The array is kept
    /// when it is large enough, so a line whose length changes every frame (an aiming arc) allocates nothing once it
    /// has been at its longest. Null positions count as none.
    /// </summary>
    public int PositionCount
    {
        get => Positions != null && Positions == counted ? count : Positions?.Length ?? 0;
        set
        {
            value = Math.Max(0, value);
            int old = PositionCount;
            if (value == old)
                return;
            var points = Positions ?? [];
            if (value > points.Length)
                Array.Resize(ref points, value);
            if (value > old)
                Array.Clear(points, old, value - old);
            Positions = points;
            counted = points;
            count = value;
        }
    }

    public void SetPosition(int index, Vector3 position) => Positions[index] = position;

    public Vector3 GetPosition(int index) => Positions[index];

    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        PositionCount = positions.Length;
        positions.CopyTo(Positions);
    }

    public Vector3 WorldPosition(int index) => UseWorldSpace ? Positions[index] : Transform.TransformPoint(Positions[index]);

    /// <summary>The width at a fraction 0..1 of the way along the points.</summary>
    public float WidthAt(float t) => StartWidth + (EndWidth - StartWidth) * Math.Clamp(t, 0f, 1f);

    public Color ColorAt(float t) => Color.Lerp(StartColor, EndColor, t);

    public override Bounds WorldBounds
    {
        get
        {
            int count = PositionCount;
            if (count == 0)
                return new Bounds(Transform.Position, Vector3.Zero);
            var box = new Bounds(WorldPosition(0), Vector3.Zero);
            for (int i = 1; i < count; i++)
                box.Encapsulate(WorldPosition(i));
            box.Extents += new Vector3(MathF.Max(StartWidth, EndWidth) * 0.5f);
            return box;
        }
    }
}
