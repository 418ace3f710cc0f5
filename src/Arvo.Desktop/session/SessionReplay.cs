using System.IO.Compression;
using Arvo.Platform;

namespace Arvo.Desktop;

/// <summary>
/// Plays a recorded session back (--replay) in place of the window's input: each frame steps the recorded seconds
/// with the recorded keyboard, mouse and gamepad. Where the desktop emulator drove the devices it drives them again
/// from the same input, and the poses are checked against the recording (a divergence is told once); otherwise the
/// recorded device input is applied as it was.
/// </summary>
internal sealed class SessionReplay : IInputSource
{
    private readonly BinaryReader reader;
    private readonly SessionFrame frame = new(), replayed = new();
    private bool warned;

    public string SceneName { get; }
    public float FixedStep { get; }
    public bool Emulated { get; }
    /// <summary>Whether the recorded run greeted its scene as a loaded one (a fade from black), which the replay repeats.</summary>
    public bool Greeted { get; }
    public int Frames { get; }

    private SessionReplay(BinaryReader reader, string scene, float fixedStep, bool emulated, bool greeted, int frames)
    {
        (this.reader, SceneName, FixedStep, Emulated, Greeted, Frames) = (reader, scene, fixedStep, emulated, greeted, frames);
        Next();
    }

    public float FrameSeconds => frame.Seconds;

    /// <summary>Reads a recording; null, saying why, when it is missing or not one.</summary>
    public static SessionReplay? Load(string file, out string? error)
    {
        error = null;
        if (Directory.Exists(file))
        {
            error = $"Recording {file} is a folder: give the recording's file.";
            return null;
        }
        try
        {
            var memory = new MemoryStream();
            using (var zip = new GZipStream(File.OpenRead(file), CompressionMode.Decompress))
                zip.CopyTo(memory);
            memory.Position = 0;
            var reader = new BinaryReader(memory);
            if (reader.ReadString() != SessionRecorder.Magic || reader.ReadInt32() != SessionRecorder.Version)
                throw new InvalidDataException("not a recording of this program's (made with --record)");
            string scene = reader.ReadString();
            float step = reader.ReadSingle();
            bool emulated = reader.ReadBoolean();
            bool greeted = reader.ReadBoolean();
            long start = memory.Position;
            int frames = 0;
            var probe = new SessionFrame();
            while (probe.Read(reader))
                frames++;
            if (frames == 0)
                throw new InvalidDataException("it holds no frames");
            memory.Position = start;
            return new SessionReplay(reader, scene, step, emulated, greeted, frames);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            error = e is EndOfStreamException
                ? $"Recording {file} is cut short: its last frame is incomplete."
                : $"Recording {file} could not be read: {e.Message}";
            return null;
        }
    }

    private void Next()
    {
        if (!frame.Read(reader))
            frame.Seconds = 0f;
    }

    public void Read(Scene scene)
    {
        frame.ApplyInput(scene);
        if (!Emulated)
            frame.ApplyDevices(scene.Devices.Simulate());
    }

    /// <summary>After the frame: checks the devices against the recording, then moves to the next frame.</summary>
    public void Stepped(Scene scene)
    {
        if (Emulated && !warned)
        {
            replayed.CaptureDevices(scene.Devices.Simulate());
            float off = replayed.PoseDistance(frame);
            if (off > 1e-4f)
            {
                Log.Warning($"Replay: frame {scene.Time.FrameCount} differs from the recording (a device {off:0.####} m away); the scene or the program changed since it was made.");
                warned = true;
            }
        }
        Next();
    }
}
