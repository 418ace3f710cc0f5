using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Arvo.Platform;
using Arvo.Platform.Animations;
using Arvo.Platform.Content;

namespace Arvo;

/// <summary>
/// A named hand pose asset. <see cref="Name"/> is the asset name that identifies it (pose changes are
/// detected by comparing asset names); <see cref="PoseName"/> is the name stored in the pose itself.
/// Scene files name poses by content/handposes/NAME.json: <c>{"PoseName": ..., "Joints": {"WristJoint": {...},
/// "ThumbJoints": [...], ...}}</c>, each joint <c>{"TransformName", "LocalPosition": [x, y, z], "LocalRotation": [x, y, z, w]}</c>.
/// </summary>
[Serializable]
public sealed class HandPose
{
    public const string Folder = "handposes";

    private static readonly JsonSerializerOptions options = new()
    {
        IncludeFields = true,
        WriteIndented = true,
        AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        Converters = { new FloatsConverter<Vector3>(3, v => [v.X, v.Y, v.Z], f => new Vector3(f[0], f[1], f[2])),
            new FloatsConverter<Quaternion>(4, q => [q.X, q.Y, q.Z, q.W], f => Quaternion.Normalize(new Quaternion(f[0], f[1], f[2], f[3]))) },
    };

    static HandPose() => Assets.RegisterResolver(FromContent);

    [JsonIgnore]
    public string Name = "";
    public string PoseName = "";
    public HandPoseDefinition Joints = new();

    public static HandPose? FromContent(string name)
    {
        var file = ContentRoot.FindFile(Folder, name, ".json");
        return file == null ? null : Parse(File.ReadAllText(file), name, file);
    }

    /// <summary>Reads a pose file; a bad one fails with the file, the JSON path and the reason.</summary>
    public static HandPose Parse(string json, string name, string? file = null)
    {
        HandPose? pose;
        try
        {
            pose = JsonSerializer.Deserialize<HandPose>(json, options);
        }
        catch (JsonException e)
        {
            throw new SceneFileException(file ?? name, e.Path ?? "$", Reason(e), e);
        }
        if (pose == null)
            throw new SceneFileException(file ?? name, "$", "expected a hand pose (a JSON object), got null");
        pose.Name = name;
        return pose;
    }

    private static string Reason(JsonException e)
    {
        var message = e.Message;
        int cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message;
    }

    public string ToJson() => JsonSerializer.Serialize(this, options);

    /// <summary>A clip of one frame that holds every joint of the pose, each found by its transform name below the animated object.</summary>
    public AnimationClip ToClip()
    {
        var clip = new AnimationClip(Name);
        void Add(FingerJoint? joint)
        {
            if (joint == null || joint.TransformName.Length == 0)
                return;
            var (p, q) = (joint.LocalPosition, joint.LocalRotation);
            clip.Transforms.Add(new TransformCurve
            {
                Path = joint.TransformName,
                LocalPosition = new AnimationCurve([0f], [p.X, p.Y, p.Z], 3),
                LocalRotation = new AnimationCurve([0f], [q.X, q.Y, q.Z, q.W], 4),
            });
        }
        Add(Joints.WristJoint);
        foreach (var list in new[] { Joints.ThumbJoints, Joints.IndexJoints, Joints.MiddleJoints, Joints.RingJoints, Joints.PinkyJoints, Joints.OtherJoints })
            foreach (var joint in list)
                Add(joint);
        return clip.Seal();
    }

    public override string ToString() => Name;

    /// <summary>Writes a vector or quaternion as a JSON array of its floats.</summary>
    private sealed class FloatsConverter<T>(int count, Func<T, float[]> split, Func<float[], T> join) : JsonConverter<T>
    {
        public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType != JsonTokenType.StartArray)
                throw new JsonException($"expected an array of {count} numbers");
            var values = new float[count];
            int n = 0;
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                if (reader.TokenType != JsonTokenType.Number || n >= count || !float.IsFinite(values[n] = reader.GetSingle()))
                    throw new JsonException($"expected an array of {count} finite numbers");
                n++;
            }
            return n == count ? join(values) : throw new JsonException($"expected an array of {count} numbers, got {n}");
        }

        public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options)
        {
            writer.WriteStartArray();
            foreach (var f in split(value))
                writer.WriteNumberValue(MathF.Round(f, 6));
            writer.WriteEndArray();
        }
    }
}
