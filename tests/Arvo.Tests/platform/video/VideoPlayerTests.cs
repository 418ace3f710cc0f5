/*
 * Plays a short generated clip through a real VideoPlayer and checks its events, pictures, sound
 * timing, seeking and error texts. The clip is encoded by ffmpeg on first use, and a null clip
 * makes VideoFact skip the tests. Each test builds a Room, opens a path and calls StepUntil, which
 * alternates short sleeps with scene steps so that background decoding can catch up. The player's
 * events land in the Room's list, which the tests compare as a sequence.
 */
using System.Diagnostics;
using Arvo.Platform;
using Arvo.Platform.Render;
using Arvo.Platform.Video;

namespace Arvo.Tests.Platform.Video;

/// <summary>
/// xunit runs a collection marked like this apart from the others. That matters here because one
/// test measures playback in real time and another changes ARVO_FFMPEG for the whole process.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class VideoCollection
{
    public const string Name = "Video decoding";
}

/// <summary>A test that decodes video with the ffmpeg program; skipped with the reason where it is not installed.</summary>
public sealed class VideoFactAttribute : FactAttribute
{
    public VideoFactAttribute()
    {
        // Reading Clip encodes the video if nobody has asked for it yet, so the first attribute
        // constructed pays for that.
        if (VideoPlayerTests.Clip == null)
            Skip = "ffmpeg is not installed (apt-get install ffmpeg).";
    }
}

[Collection(VideoCollection.Name)]
public class VideoPlayerTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Lazy keeps a null result too, so an encoding that did not work is not tried again for each
    /// test.
    /// </summary>
    private static readonly Lazy<string?> clip = new(MakeClip);

    /// <summary>A 2 s test picture (320 x 160, 30 frames a second) with a 440 Hz tone, made once per run.</summary>
    public static string? Clip => clip.Value;

    private static string? MakeClip()
    {
        // The process id keeps test runs that overlap on one machine from writing the same file.
        var file = Path.Combine(Path.GetTempPath(), $"arvo-video-test-{Environment.ProcessId}.mp4");
        try
        {
            // Both lavfi sources are endless, so "-t 2" is what ends the clip; "-y" overwrites a
            // leftover file instead of asking.
            var ffmpeg = Process.Start(new ProcessStartInfo("ffmpeg",
                ["-v", "error", "-y", "-f", "lavfi", "-i", "testsrc2=size=320x160:rate=30", "-f", "lavfi", "-i", "sine=frequency=440:sample_rate=48000",
                 "-t", "2", "-c:v", "libx264", "-pix_fmt", "yuv420p", "-c:a", "aac", "-shortest", file]) { RedirectStandardError = true })!;
            ffmpeg.WaitForExit();
            return ffmpeg.ExitCode == 0 && File.Exists(file) ? file : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Process.Start throws this when the program cannot be started, for example because it
            // is not on the path.
            return null;
        }
    }

    /// <summary>
    /// A scene with one object that carries both the player and the renderer it draws on. The
    /// listeners are attached before any Open, so Events holds what the player raised, in order.
    /// </summary>
    private sealed class Room
    {
        public readonly Scene Scene = new();
        public readonly VideoPlayer Player;
        public readonly MeshRenderer Screen;
        public readonly List<string> Events = new();

        public Room()
        {
            var o = Scene.CreateObject("Screen");
            Screen = o.AddComponent<MeshRenderer>();
            Screen.Materials = [new Material(Color.White)];
            Player = o.AddComponent<VideoPlayer>();
            Player.TargetRenderer = Screen;
            Player.OnOpened.AddListener(() => Events.Add("opened"));
            Player.OnStarted.AddListener(() => Events.Add("started"));
            Player.OnFinished.AddListener(() => Events.Add("finished"));
            Player.OnError.AddListener(reason => Events.Add("error: " + reason));
        }

        /// <summary>
        /// Steps frames until the condition holds or the time runs out, giving the decoder a moment each frame or,
        /// <paramref name="realTime"/>, as long as the frame lasts, as a window would.
        /// </summary>
        public bool StepUntil(Func<bool> done, float seconds = 10f, bool realTime = false)
        {
            // Counts scene time, not clock time: 10 s is about 600 steps, which with 2 ms sleeps
            // can pass in a few real seconds.
            for (float t = 0; t < seconds; t += Frame)
            {
                if (done())
                    return true;
                // A frame of 16.67 ms is cut to a 16 ms sleep; the step's own work adds to that.
                Thread.Sleep(realTime ? (int)(Frame * 1000) : 2);
                Scene.Step(Frame);
            }
            // The loop tests before it steps, so the result of the last step still has to be
            // looked at.
            return done();
        }
    }

    [VideoFact]
    public void Opened_without_autostart_it_shows_its_first_picture_and_does_not_play()
    {
        var room = new Room();
        room.Player.Open(new MediaPath(Clip!, MediaPathKind.AbsolutePath), autoStart: false);

        // The pattern is false while Frame is null as well as while its version is 0, so it can be
        // polled before the file is open.
        Assert.True(room.StepUntil(() => room.Player.Frame is { Version: > 0 }));
        // One more frame gives an unwanted "started" event the chance to show up before the list
        // is compared.
        room.Scene.Step(Frame);
        Assert.Equal(["opened"], room.Events);
        Assert.False(room.Player.IsPlaying);
        Assert.Equal(0, room.Player.Position);
        Assert.Equal(0, room.Player.FrameTime, 3);
        Assert.Equal((320, 160), (room.Player.Info!.Width, room.Player.Info.Height));
        Assert.Equal(2, room.Player.Duration, 1);
        Assert.Same(room.Player.Frame, room.Screen.Material!.MainTexture);
        Assert.Contains(room.Player.Frame!.Pixels, b => b > 40);
    }

    [VideoFact]
    public void It_plays_to_the_end_with_picture_and_sound_together_then_says_it_finished()
    {
        var room = new Room();
        room.Player.Open(Clip!, autoStart: true);
        var gaps = new List<double>();
        Assert.True(room.StepUntil(() =>
        {
            // The condition doubles as a sampler that runs once a frame. The first 0.3 s are left
            // out, so start-up does not count towards the gap.
            if (room.Player.IsPlaying && room.Player.Position > 0.3 && room.Player.Sound!.IsPlaying)
                gaps.Add(Math.Abs(room.Player.FrameTime - room.Player.Sound.Time));
            return room.Events.Contains("finished");
        }, realTime: true));

        Assert.Equal(["opened", "started", "finished"], room.Events);
        Assert.False(room.Player.IsPlaying);
        // At 30 pictures a second the last of the 60 is stamped 59 / 30 = 1.967 s, so passing 1.9
        // s means one of the final two was shown.
        Assert.True(room.Player.FrameTime > 1.9, $"the last picture shown was at {room.Player.FrameTime} s");
        // Has to come before Max, which throws on an empty list.
        Assert.NotEmpty(gaps);
        Assert.True(gaps.Max() < 0.05, $"picture and sound were up to {gaps.Max() * 1000:0} ms apart");
    }

    [VideoFact]
    public void A_seek_shows_the_picture_at_the_new_position()
    {
        var room = new Room();
        room.Player.Open(Clip!, autoStart: false);
        Assert.True(room.StepUntil(() => room.Player.IsOpen && room.Player.Frame!.Version > 0));
        room.Player.Seek(1.2);
        // Read after Seek but before the next step, so the wait below ends only with a picture
        // delivered by a later step.
        int before = room.Player.Frame!.Version;
        Assert.True(room.StepUntil(() => room.Player.Frame.Version > before));
        Assert.Equal(1.2, room.Player.FrameTime, 1);
        Assert.Equal(1.2, room.Player.Position, 3);
    }

    [VideoFact]
    public void Missing_files_and_bad_urls_are_reported_with_the_reason()
    {
        // Covers a missing file, a relative path given as absolute, a malformed URL, a refused
        // scheme and an address that cannot be read. Each case gets its own room, and Single also
        // proves that the error is reported once.
        foreach (var (path, reason) in new[]
        {
            (new MediaPath("/no/such/video.mp4", MediaPathKind.AbsolutePath), "there is no file at '/no/such/video.mp4'"),
            (new MediaPath("videos/ocean.mp4", MediaPathKind.AbsolutePath), "'videos/ocean.mp4' is not an absolute path"),
            (new MediaPath("htp//nowhere", MediaPathKind.URL), "'htp//nowhere' is not a URL"),
            (new MediaPath("concat:/etc/passwd", MediaPathKind.URL), "'concat:/etc/passwd' is a concat: address"),
            (new MediaPath("http://127.0.0.1:9/ocean.mp4", MediaPathKind.URL), "cannot read 'http://127.0.0.1:9/ocean.mp4'"),
        })
        {
            var room = new Room();
            room.Player.Open(path, autoStart: true);
            Assert.True(room.StepUntil(() => room.Events.Count > 0), path.Location);
            Assert.StartsWith("error: " + reason, room.Events.Single());
            Assert.False(room.Player.IsOpen);
        }
    }

    [VideoFact]
    public void Without_ffmpeg_opening_says_how_to_install_it()
    {
        var empty = Directory.CreateTempSubdirectory("arvo-no-ffmpeg");
        // Points the player at an empty folder, so it finds neither program even though ffmpeg is
        // installed.
        Environment.SetEnvironmentVariable("ARVO_FFMPEG", empty.FullName);
        try
        {
            var room = new Room();
            room.Player.Open(Clip!, autoStart: true);
            Assert.True(room.StepUntil(() => room.Events.Count > 0));
            Assert.Equal("error: the ffmpeg program is not installed: install ffmpeg (Debian or Ubuntu: apt-get install ffmpeg), or set ARVO_FFMPEG to the folder holding ffmpeg and ffprobe",
                room.Events.Single());
        }
        finally
        {
            // Null removes the variable again; left set, it would break the video tests that run
            // later in this process.
            Environment.SetEnvironmentVariable("ARVO_FFMPEG", null);
            empty.Delete();
        }
    }
}
