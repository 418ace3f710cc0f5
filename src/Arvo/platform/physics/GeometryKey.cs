using System.Numerics;

namespace Arvo.Platform.Physics;

/// <summary>A collider's shape configuration and world scale, compared each step to notice edits.</summary>
internal readonly record struct GeometryKey(Vector4 A, Vector4 B, Vector3 Scale, object? SourceA = null, object? SourceB = null);
