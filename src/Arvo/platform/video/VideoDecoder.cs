using System.Globalization;
using FFMpegCore;
using FFMpegCore.Pipes;

namespace Arvo.Platform.Video;

/// <summary>
/// Decodes one media location with the ffmpeg program, off the main thread: first what it is (ffprobe) and its
/// whole sound track as 48 kHz stereo samples, then its pictures as RGBA frames from a given time into a
/// <see cref="FrameRing"/>, paced by how fast the main thread takes them. Failures become a reason, never an
/// exception on the main thread.
/// </summary>
internal sealed class VideoDecoder : IDisposable
{
    public const int AudioRate = 48000, AudioChannels = 2;

    /// <summary>Wider pictures are scaled down to this on decoding, to bound the memory and the upload per frame.</summary>
    public const int MaxWidth = 4096;

    private readonly MediaPath path;
    private CancellationTokenSource? decoding;
    private volatile string? error;

    public VideoDecoder(MediaPath path)
    {
        this.path = path;
        Opening = Task.Run(Open);
    }

    /// <summary>Done when <see cref="Info"/> (and the sound) or <see cref="Error"/> is known.</summary>
    public Task Opening { get; }

    public VideoInfo? Info { get; private set; }

    /// <summary>The sound track, interleaved stereo at <see cref="AudioRate"/>; null without one.</summary>
    public float[]? Audio { get; private set; }

    public FrameRing? Frames { get; private set; }

    /// <summary>Why opening or decoding failed (null while all is well).</summary>
    public string? Error => error;

    private void Open()
    {
        try
        {
            if (FfmpegProgram.Missing() is { } missing)
            {
                error = missing;
                return;
            }
            var analysis = path.Kind == MediaPathKind.URL
                ? FFProbe.Analyse(new Uri(path.Location))
                : FFProbe.Analyse(path.Location);
            var video = analysis.PrimaryVideoStream;
            int width = video?.Width ?? 0, height = video?.Height ?? 0;
            if (video == null || width <= 0 || height <= 0)
            {
                error = $"'{path.Location}' has no picture to show";
                return;
            }
            if (width > MaxWidth)
                (width, height) = (MaxWidth, Math.Max(2, (int)((long)height * MaxWidth / width) & ~1));
            double rate = video.AverageFrameRate > 0 && double.IsFinite(video.AverageFrameRate) ? video.AverageFrameRate : 30;
            if (analysis.PrimaryAudioStream != null)
                Audio = DecodeAudio();
            Info = new VideoInfo(width, height, rate, analysis.Duration.TotalSeconds, Audio != null);
            Frames = new FrameRing(width * height * 4);
        }
        catch (Exception e)
        {
            error = $"cannot read '{path.Location}': {FirstLine(e.Message)}";
        }
    }

    private FFMpegArguments Input(double seconds)
    {
        string seek = "-ss " + seconds.ToString("0.###", CultureInfo.InvariantCulture);
        return path.Kind == MediaPathKind.URL
            ? FFMpegArguments.FromUrlInput(new Uri(path.Location), o => o.WithCustomArgument(seek))
            : FFMpegArguments.FromFileInput(path.Location, verifyExists: false, o => o.WithCustomArgument(seek));
    }

    private float[]? DecodeAudio()
    {
        using var samples = new MemoryStream();
        Input(0).OutputToPipe(new StreamPipeSink(samples), o => o
                .ForceFormat("f32le")
                .WithCustomArgument($"-vn -ac {AudioChannels} -ar {AudioRate}"))
            .ProcessSynchronously(throwOnError: true);
        var bytes = samples.GetBuffer();
        var data = new float[samples.Length / sizeof(float)];
        Buffer.BlockCopy(bytes, 0, data, 0, data.Length * sizeof(float));
        return data.Length > 0 ? data : null;
    }

    /// <summary>Drops what was decoded and decodes the pictures again from <paramref name="seconds"/>.</summary>
    public void DecodeFrom(double seconds)
    {
        if (Info == null || Frames == null)
            return;
        decoding?.Cancel();
        var cancel = decoding = new CancellationTokenSource();
        int generation = Frames.Restart();
        var info = Info;
        var ring = Frames;
        Task.Run(() =>
        {
            try
            {
                var sink = new RingSink(ring, generation, seconds, info.FrameRate, cancel.Token);
                Input(seconds).OutputToPipe(sink, o => o
                        .ForceFormat("rawvideo")
                        .WithCustomArgument($"-an -pix_fmt rgba -s {info.Width}x{info.Height}"))
                    .CancellableThrough(cancel.Token)
                    .ProcessSynchronously(throwOnError: true);
            }
            catch (Exception e) when (!cancel.IsCancellationRequested)
            {
                error = $"decoding '{path.Location}' failed: {FirstLine(e.Message)}";
            }
            catch (Exception)
            {
                // A seek or close cancelled this decode; the next one carries on.
            }
            finally
            {
                ring.MarkEnded(generation);
            }
        });
    }

    private static string FirstLine(string text)
    {
        int end = text.IndexOf('\n');
        return (end < 0 ? text : text[..end]).Trim();
    }

    public void Dispose() => decoding?.Cancel();

    /// <summary>Reads raw frames from ffmpeg's output straight into the ring's free buffers.</summary>
    private sealed class RingSink(FrameRing ring, int generation, double start, double rate, CancellationToken cancel) : IPipeSink
    {
        public string GetStreamArguments() => "";

        /// <summary>
        /// Reads synchronously: the decode already has a pool thread of its own, and awaiting the pipe allocated about
        /// 14 KB a picture. A seek or close ends ffmpeg, which ends the read.
        /// </summary>
        public Task ReadAsync(Stream input, CancellationToken token)
        {
            Read(input);
            return Task.CompletedTask;
        }

        private void Read(Stream input)
        {
            for (long frame = 0; ; frame++)
            {
                var buffer = ring.NextFree(generation, cancel);
                if (buffer == null)
                    return;
                try
                {
                    input.ReadExactly(buffer);
                }
                catch (EndOfStreamException)
                {
                    return;
                }
                ring.Publish(generation, start + frame / rate);
            }
        }
    }
}
