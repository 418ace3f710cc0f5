using System.Numerics;
using Arvo.Platform.Render;

namespace Arvo.Desktop;

/// <summary>
/// The few point lights the surface shader takes this frame: those nearest the eye, in the GPU's frame, as the
/// shader's uniform arrays. Unused slots are black with a unit range, so the shader needs no count.
/// </summary>
internal sealed class PointLightSet
{
    public const int Capacity = 4;

    private readonly float[] distances = new float[Capacity];

    public Vector3[] Positions { get; } = new Vector3[Capacity];

    public Vector3[] Colors { get; } = new Vector3[Capacity];

    public float[] Ranges { get; } = new float[Capacity];

    public int Count { get; private set; }

    /// <summary>Keeps the <see cref="Capacity"/> enabled point lights nearest <paramref name="eye"/> (engine frame).</summary>
    public void Pick(IReadOnlyList<Light> lights, Vector3 eye)
    {
        Count = 0;
        for (int i = 0; i < lights.Count; i++)
        {
            var light = lights[i];
            if (light.Type != LightType.Point || light.Intensity <= 0f || light.Range <= 0f)
                continue;
            var position = light.Transform.Position;
            float distance = Vector3.DistanceSquared(position, eye);
            // Insert in order of distance; the farthest falls off the end when all slots are taken.
            int slot = Count < Capacity ? Count++ : Capacity;
            while (slot > 0 && distances[slot - 1] > distance)
            {
                if (slot < Capacity)
                    Move(slot - 1, slot);
                slot--;
            }
            if (slot >= Capacity)
                continue;
            distances[slot] = distance;
            Positions[slot] = GpuFrame.Point(position);
            Colors[slot] = new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity;
            Ranges[slot] = light.Range;
        }
        for (int i = Count; i < Capacity; i++)
        {
            Colors[i] = Vector3.Zero;
            Ranges[i] = 1f;
        }
    }

    private void Move(int from, int to)
    {
        distances[to] = distances[from];
        Positions[to] = Positions[from];
        Colors[to] = Colors[from];
        Ranges[to] = Ranges[from];
    }
}
