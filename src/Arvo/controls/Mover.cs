using System.Numerics;
using Arvo.Platform;

namespace Arvo;

/// <summary>
/// Moves its object for a control: <see cref="SetPercentage"/> places it between <see cref="From"/> and
/// <see cref="To"/> (local positions), <see cref="SetVector"/> offsets it from <see cref="From"/> by a stick vector
/// times <see cref="Reach"/> in the local x-z plane. It eases there at <see cref="Speed"/> metres per second.
/// </summary>
public class Mover : Component
{
    public Vector3 From;
    public Vector3 To;
    public Vector2 Reach = new(0.1f, 0.1f);
    public float Speed = 1f;

    private Vector3 target;

    public override void Awake() => target = From;

    public void SetPercentage(float percentage) => target = Vector3.Lerp(From, To, Math.Clamp(percentage / 100f, 0f, 1f));

    public void SetVector(Vector2 vector) => target = From + new Vector3(vector.X * Reach.X, 0f, vector.Y * Reach.Y);

    public override void Update() =>
        Transform.LocalPosition = MathX.MoveTowards(Transform.LocalPosition, target, Speed * Scene.Time.DeltaTime);
}
