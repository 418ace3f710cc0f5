using System.Runtime.InteropServices;

namespace Arvo.Desktop;

/// <summary>
/// The part of OpenAL Soft (the system's libopenal) that <see cref="OpenALAudioOutput"/> uses: devices and contexts,
/// the loopback device that renders into memory, buffers and sources.
/// </summary>
internal static unsafe partial class OpenAL
{
    private const string Library = "openal";

    // Device and context attributes.
    public const int Frequency = 0x1007;
    public const int FormatChannels = 0x1990, FormatType = 0x1991, Stereo = 0x1501, FloatSamples = 0x1406;
    public const int Hrtf = 0x1992, HrtfStatus = 0x1993, HrtfEnabled = 1;

    // Source and buffer parameters.
    public const int SourceRelative = 0x202, Pitch = 0x1003, Position = 0x1004, Looping = 0x1007, Buffer = 0x1009;
    public const int Gain = 0x100A, SourceState = 0x1010, Playing = 0x1012, Paused = 0x1013, SecOffset = 0x1024;
    public const int RolloffFactor = 0x1021, SourceRadius = 0x1031;
    public const int FormatMonoFloat = 0x10010, FormatStereoFloat = 0x10011;

    private static readonly IntPtr handle = Load();

    static OpenAL() => NativeLibrary.SetDllImportResolver(typeof(OpenAL).Assembly,
        (name, _, _) => name == Library ? handle : IntPtr.Zero);

    /// <summary>False when no OpenAL library loads on this machine; nothing here may be called then.</summary>
    public static bool Available => handle != IntPtr.Zero;

    /// <summary>
    /// Linux installs the library under its versioned name only (without the development package), Windows and
    /// macOS under their own names; the first that loads is used.
    /// </summary>
    private static IntPtr Load()
    {
        foreach (var candidate in (string[])["libopenal.so.1", "libopenal.so", "libopenal.1.dylib", "OpenAL32.dll", "soft_oal.dll"])
            if (NativeLibrary.TryLoad(candidate, typeof(OpenAL).Assembly, null, out var loaded))
                return loaded;
        return IntPtr.Zero;
    }

    [LibraryImport(Library)]
    public static partial IntPtr alcOpenDevice(IntPtr name);

    [LibraryImport(Library)]
    public static partial IntPtr alcLoopbackOpenDeviceSOFT(IntPtr name);

    [LibraryImport(Library)]
    public static partial void alcRenderSamplesSOFT(IntPtr device, float* buffer, int frames);

    [LibraryImport(Library)]
    [return: MarshalAs(UnmanagedType.U1)]
    public static partial bool alcCloseDevice(IntPtr device);

    [LibraryImport(Library)]
    public static partial IntPtr alcCreateContext(IntPtr device, int* attributes);

    [LibraryImport(Library)]
    [return: MarshalAs(UnmanagedType.U1)]
    public static partial bool alcMakeContextCurrent(IntPtr context);

    [LibraryImport(Library)]
    public static partial void alcDestroyContext(IntPtr context);

    [LibraryImport(Library)]
    public static partial void alcGetIntegerv(IntPtr device, int parameter, int size, int* values);

    [LibraryImport(Library)]
    public static partial int alGetError();

    [LibraryImport(Library)]
    public static partial void alGenSources(int n, uint* sources);

    [LibraryImport(Library)]
    public static partial void alDeleteSources(int n, uint* sources);

    [LibraryImport(Library)]
    public static partial void alGenBuffers(int n, uint* buffers);

    [LibraryImport(Library)]
    public static partial void alDeleteBuffers(int n, uint* buffers);

    [LibraryImport(Library)]
    public static partial void alBufferData(uint buffer, int format, void* data, int bytes, int frequency);

    [LibraryImport(Library)]
    public static partial void alSourcei(uint source, int parameter, int value);

    [LibraryImport(Library)]
    public static partial void alSourcef(uint source, int parameter, float value);

    [LibraryImport(Library)]
    public static partial void alSource3f(uint source, int parameter, float x, float y, float z);

    [LibraryImport(Library)]
    public static partial void alGetSourcei(uint source, int parameter, out int value);

    [LibraryImport(Library)]
    public static partial void alSourcePlay(uint source);

    [LibraryImport(Library)]
    public static partial void alSourcePause(uint source);

    [LibraryImport(Library)]
    public static partial void alSourceStop(uint source);
}
