using Arvo.Platform.Audio;
using Arvo.Platform.Render;

namespace Arvo.Platform.Video;

/// <summary>
/// Plays a video onto <see cref="TargetRenderer"/>'s material (a flat screen, or an inside-facing sphere for
/// equirectangular 360-degree video) with its sound through <see cref="Sound"/>. Opening reads the media on a
/// worker thread; the first picture shows as soon as it is decoded, playing or not. While playing, the sound is
/// the clock and the picture follows it, each frame showing the newest picture due; when decoding falls behind,
/// the sound waits for the picture (buffering), so the two stay within 45 ms. Every failure (no ffmpeg, no
/// file, a bad or unreachable URL, a stream that breaks) raises <see cref="OnError"/> with the reason.
/// </summary>
public sealed class VideoPlayer : Component
{
    /// <summary>The renderer whose material's main texture shows the picture.</summary>
    public Renderer? TargetRenderer;

    /// <summary>Where the sound plays; made on this object when the media has sound and none is given.</summary>
    public AudioSource? Sound;

    /// <summary>Start again from the beginning at the end.</summary>
    public bool Loop;

    /// <summary>Sound volume, 0..1.</summary>
    public float Volume = 1f;

    public EngineEvent OnOpened = new();
    public EngineEvent OnStarted = new();
    public EngineEvent OnFinished = new();
    public EngineEvent<string> OnError = new();

    private VideoDecoder? decoder;
    private Texture? frame;
    /// <summary>How far the picture may trail the sound before playback waits for it, in seconds.</summary>
    private const double MaxLag = 0.045;

    private bool opening, autoStart, playing, showPending, finished, buffering;
    private double clock;

    /// <summary>The location last opened.</summary>
    public MediaPath Path { get; private set; }

    public VideoInfo? Info => opening ? null : decoder?.Info;

    public bool IsOpen => decoder is { Info: not null } && !opening;

    public bool IsPlaying => playing;

    /// <summary>Seconds into the video.</summary>
    public double Position => clock;

    public double Duration => Info?.Duration ?? 0;

    /// <summary>The picture shown now (null before the first).</summary>
    public Texture? Frame => frame;

    /// <summary>The presentation time of the picture shown now.</summary>
    public double FrameTime { get; private set; }

    /// <summary>Why the last open or playback failed; "" while none did.</summary>
    public string LastError { get; private set; } = "";

    /// <summary>Opens an absolute path or a URL; with <paramref name="autoStart"/> it plays once opened.</summary>
    public void Open(MediaPath path, bool autoStart)
    {
        Close();
        Path = path;
        LastError = "";
        if (!path.IsValid(out var problem))
        {
            Fail(problem);
            return;
        }
        decoder = new VideoDecoder(path);
        opening = true;
        this.autoStart = autoStart;
    }

    /// <summary>Opens a location that is a URL when it has a scheme, else a file path.</summary>
    public void Open(string location, bool autoStart) =>
        Open(new MediaPath(location, Uri.TryCreate(location, UriKind.Absolute, out var uri) && !uri.IsFile ? MediaPathKind.URL : MediaPathKind.AbsolutePath), autoStart);

    public void Play()
    {
        if (opening)
        {
            autoStart = true;
            return;
        }
        if (!IsOpen || playing)
            return;
        if (finished)
            Seek(0);
        playing = true;
        Log.Info($"Video: playing {System.IO.Path.GetFileName(Path.Location)} from {clock:0.0} s");
        if (Sound != null && Sound.Clip != null)
        {
            Sound.Volume = Volume;
            Sound.Play();
            Sound.Time = (float)clock;
        }
        OnStarted.Invoke();
    }

    public void Pause()
    {
        if (!playing)
            return;
        playing = buffering = false;
        Sound?.Pause();
    }

    /// <summary>Stops and goes back to the start, showing the first picture.</summary>
    public void Stop()
    {
        Pause();
        Sound?.Stop();
        if (IsOpen)
            Seek(0);
    }

    /// <summary>Moves to <paramref name="seconds"/> into the video (kept within its length).</summary>
    public void Seek(double seconds)
    {
        if (!IsOpen)
            return;
        clock = Math.Clamp(double.IsFinite(seconds) ? seconds : 0, 0, Duration);
        finished = false;
        decoder!.DecodeFrom(clock);
        showPending = true;
        if (playing && Sound != null && Sound.Clip != null)
            Sound.Time = (float)clock;
    }

    public override void Update()
    {
        if (decoder == null)
            return;
        if (opening)
        {
            if (!decoder.Opening.IsCompleted)
                return;
            opening = false;
            if (decoder.Error != null)
            {
                Fail(decoder.Error);
                return;
            }
            Opened();
        }
        if (decoder.Error is { } error)
        {
            Fail(error);
            return;
        }
        var info = decoder.Info!;
        if (playing && !buffering)
            clock = Sound is { Clip: not null, IsPlaying: true } ? Sound.Time : clock + Scene.Time.DeltaTime;
        var ring = decoder.Frames!;
        // Paused, the picture at the position shows; playing, the newest one due.
        double due = playing ? clock : clock + 0.5 / info.FrameRate;
        if ((playing || showPending) && ring.TakeDue(due, frame!, out double shown))
        {
            FrameTime = shown;
            showPending = false;
        }
        if (!playing)
            return;
        // A decoder that falls behind (a busy machine, a slow stream) holds the sound until the picture catches up.
        bool lagging = !ring.Ended && clock - FrameTime > Math.Max(MaxLag, 1.05 / info.FrameRate);
        if (lagging != buffering)
        {
            buffering = lagging;
            if (buffering) Sound?.Pause();
            else Sound?.UnPause();
        }
        if (ring.Ended && clock >= Duration - 1.0 / info.FrameRate)
            Finish();
    }

    private void Opened()
    {
        var info = decoder!.Info!;
        frame = new Texture("Video", info.Width, info.Height, new byte[info.Width * info.Height * 4]) { IsStreamed = true };
        if (TargetRenderer?.Material is { } material)
            material.MainTexture = frame;
        if (decoder.Audio != null)
        {
            Sound ??= SceneObject.GetComponent<AudioSource>() ?? SceneObject.AddComponent<AudioSource>();
            Sound.PlayOnAwake = false;
            Sound.Loop = false;
            Sound.Clip = AudioClip.Create(frame.Name, decoder.Audio, VideoDecoder.AudioChannels, VideoDecoder.AudioRate);
        }
        clock = 0;
        decoder.DecodeFrom(0);
        showPending = true;
        OnOpened.Invoke();
        if (autoStart)
            Play();
    }

    private void Finish()
    {
        playing = false;
        finished = true;
        Sound?.Stop();
        OnFinished.Invoke();
        if (Loop)
            Play();
    }

    private void Fail(string reason)
    {
        LastError = reason;
        playing = false;
        Log.Warning($"Video: {reason}");
        decoder?.Dispose();
        decoder = null;
        opening = false;
        OnError.Invoke(reason);
    }

    private void Close()
    {
        Pause();
        decoder?.Dispose();
        decoder = null;
        opening = playing = finished = showPending = buffering = false;
        clock = 0;
    }

    public override void OnDestroy() => Close();
}
