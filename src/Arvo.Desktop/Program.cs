using Arvo.Platform;

namespace Arvo.Desktop;

/// <summary>The desktop program: reads the command line, opens the scene and hands it to the window.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var options = DesktopOptions.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(DesktopOptions.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(DesktopOptions.Usage);
            return 0;
        }
        // Files written at the end are checked now, so a bad path does not cost the run.
        if (options.Screenshot != null && !Screenshot.CanSave(options.Screenshot, out error)
            || options.Report != null && !OutputFile.CanWrite(options.Report, "report", out error)
            || options.Record != null && !OutputFile.CanWrite(options.Record, "recording", out error))
        {
            Console.Error.WriteLine(error);
            return 1;
        }
        IInputSource input = new RaylibInput();
        if (options.InputScript != null)
        {
            if (ScriptedInput.Load(options.InputScript, out error) is not { } script)
            {
                Console.Error.WriteLine(error);
                return 1;
            }
            input = script;
        }
        string sceneName = options.Scene;
        if (options.Replay != null)
        {
            if (SessionReplay.Load(options.Replay, out error) is not { } replay)
            {
                Console.Error.WriteLine(error);
                return 1;
            }
            if (options.SceneGiven && options.Scene != replay.SceneName)
            {
                Console.Error.WriteLine($"Recording {options.Replay} was made in the scene '{replay.SceneName}', not '{options.Scene}': leave out --scene.");
                return 1;
            }
            (input, sceneName) = (replay, replay.SceneName);
        }
        var scene = SceneOpener.Open(sceneName, out error);
        if (scene == null)
        {
            Console.Error.WriteLine(error);
            return 1;
        }
        if (input is SessionReplay played && played.FixedStep != scene.Time.FixedDeltaTime)
            Log.Warning($"Replay: the recording stepped physics every {played.FixedStep} s, the scene now every {scene.Time.FixedDeltaTime} s; it may not repeat.");
        EchoLog(scene.LogBook);
        // Disposing the scene ends what it holds outside the process, such as an XR runtime's session.
        using (scene)
            return new DesktopHost(options, input, options.Report == null ? null : new GrabReport()).Run(scene);
    }

    /// <summary>Prints what the scene logged while loading and everything it logs from now on.</summary>
    private static void EchoLog(LogBook log)
    {
        foreach (var entry in log.Entries)
            Print(entry);
        log.Written += Print;
    }

    private static void Print(LogEntry entry)
    {
        var text = entry.Level == LogLevel.Info ? entry.Text : $"{entry.Level}: {entry.Text}";
        (entry.Level == LogLevel.Error ? Console.Error : Console.Out).WriteLine(text);
    }
}
