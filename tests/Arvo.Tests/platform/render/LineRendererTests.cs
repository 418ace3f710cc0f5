/*
 * Checks how a LineRenderer stores its points and derives bounds, width and colour from them. Each
 * test builds its own scene with one line and reads the results straight back without stepping the
 * scene, so the values have to be current as soon as a property is set.
 */
using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Render;

namespace Arvo.Tests.Platform.Render;

public class LineRendererTests
{
    [Fact]
    public void Position_count_keeps_the_points_there_are()
    {
        var line = new Scene().CreateObject("Line").AddComponent<LineRenderer>();
        line.SetPositions([Vector3.UnitX, Vector3.UnitY]);
        line.PositionCount = 3;
        Assert.Equal([Vector3.UnitX, Vector3.UnitY, Vector3.Zero], line.Positions);
        line.PositionCount = 1;
        Assert.Equal(Vector3.UnitX, line.GetPosition(0));
    }

    /// <summary>A line whose length changes each frame (an aiming arc) keeps its array; an array assigned counts all its points.</summary>
    [Fact]
    public void Changing_the_count_keeps_the_array_and_grown_points_start_at_the_origin()
    {
        var line = new Scene().CreateObject("Line").AddComponent<LineRenderer>();
        line.SetPositions([Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ]);
        var array = line.Positions;
        line.PositionCount = 1;
        // Slot 1 still held UnitY from the first assignment, so growing from 1 to 2 has to clear
        // it for the point to read as zero.
        line.PositionCount = 2;

        Assert.Same(array, line.Positions);
        Assert.Equal(2, line.PositionCount);
        Assert.Equal(Vector3.Zero, line.GetPosition(1));
        // Only the two counted points matter: (1,0,0) and (0,0,0) centre on 0.5, and the old UnitZ
        // in the third slot must not stretch the box.
        Assert.Equal(new Vector3(0.5f, 0f, 0f), line.WorldBounds.Center);

        line.Positions = [Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, Vector3.One];
        Assert.Equal(4, line.PositionCount);
    }

    [Fact]
    public void Local_points_follow_the_object_and_bounds_include_the_width()
    {
        var line = new Scene().CreateObject("Line").AddComponent<LineRenderer>();
        line.SetPositions([Vector3.Zero, new Vector3(0f, 0f, 2f)]);
        line.UseWorldSpace = false;
        line.StartWidth = 0.2f;
        line.EndWidth = 0.4f;
        line.Transform.Position = new Vector3(1f, 0f, 0f);
        line.Transform.EulerAngles = new Vector3(0f, 90f, 0f);

        Assert.True(Vector3.Distance(new Vector3(3f, 0f, 0f), line.WorldPosition(1)) < 1e-5f);
        var box = line.WorldBounds;
        // The points run from x = 1 to x = 3, and the box grows by half the larger width, 0.4 / 2
        // = 0.2, on each side.
        Assert.True(Vector3.Distance(new Vector3(0.8f, -0.2f, -0.2f), box.Min) < 1e-5f, $"min {box.Min}");
        Assert.True(Vector3.Distance(new Vector3(3.2f, 0.2f, 0.2f), box.Max) < 1e-5f, $"max {box.Max}");
        Assert.Equal(0.3f, line.WidthAt(0.5f), 5);
    }

    [Fact]
    public void Colour_runs_from_start_to_end()
    {
        var line = new Scene().CreateObject("Line").AddComponent<LineRenderer>();
        line.StartColor = Color.Black;
        line.EndColor = Color.White.WithAlpha(0f);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f), line.ColorAt(0.5f));
        // A position before the start is clamped, not extrapolated.
        Assert.Equal(Color.Black, line.ColorAt(-1f));
    }
}
