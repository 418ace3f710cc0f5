using System.IO.Compression;
using Arvo.Platform;

namespace Arvo.Desktop;

/// <summary>
/// Writes a session to a file as it runs (--record): a header (the scene, its fixed step, whether the desktop
/// emulator drove the devices, whether the scene was greeted as a loaded one) and one <see cref="SessionFrame"/> per frame, compressed.
/// </summary>
internal sealed class SessionRecorder : IDisposable
{
    public const string Magic = "ARVO-SESSION";
    public const int Version = 1;

    private readonly BinaryWriter writer;
    private readonly SessionFrame frame = new();
    private readonly bool greeted;
    private bool headerWritten;

    /// <param name="greeted">whether the opened scene was announced as loaded (faded in), as an interactive run does</param>
    public SessionRecorder(string file, bool greeted)
    {
        this.greeted = greeted;
        var path = Path.GetFullPath(file);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        writer = new BinaryWriter(new GZipStream(File.Create(path), CompressionLevel.Fastest));
    }

    /// <summary>Notes the input the coming frame reads (the step clears the mouse's motion and wheel).</summary>
    public void Read(Scene scene, bool emulated)
    {
        if (!headerWritten)
        {
            writer.Write(Magic);
            writer.Write(Version);
            writer.Write(scene.Name);
            writer.Write(scene.Time.FixedDeltaTime);
            writer.Write(emulated);
            writer.Write(greeted);
            headerWritten = true;
        }
        frame.CaptureInput(scene);
    }

    /// <summary>Writes the frame just stepped: the input it read and the devices' input after it.</summary>
    public void Write(Scene scene, float seconds)
    {
        frame.Seconds = seconds;
        frame.CaptureDevices(scene.Devices.Simulate());
        frame.Write(writer);
    }

    public void Dispose() => writer.Dispose();
}
