namespace Arvo.Desktop;

/// <summary>Picks where the program's sound goes: OpenAL Soft when the system has it, else the window library's mixer.</summary>
internal static class SoundDevice
{
    /// <summary>The device's output (disposable), or null when there is no sound device.</summary>
    public static Platform.Audio.IAudioOutput? Open()
    {
        if (!MayExist())
            return null;
        if (OpenALAudioOutput.TryOpen() is { } openAL)
        {
            Platform.Log.Info(openAL.HrtfOn ? "Sound: OpenAL Soft, heard through its HRTF." : "Sound: OpenAL Soft (the device declined an HRTF).");
            return openAL;
        }
        return RaylibAudioOutput.TryOpen();
    }

    /// <summary>
    /// False on a Linux machine with neither sound hardware nor a sound server (a container, CI), where trying
    /// only fills the console with the sound libraries' complaints.
    /// </summary>
    private static bool MayExist()
    {
        if (!OperatingSystem.IsLinux() || Directory.Exists("/dev/snd") || Environment.GetEnvironmentVariable("PULSE_SERVER") != null)
            return true;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return runtime != null && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0")));
    }
}
