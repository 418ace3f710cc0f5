using System.Text;
using static Arvo.Platform.XR.OpenXR.OpenXRNative;

namespace Arvo.Platform.XR.OpenXR;

/// <summary>Small conveniences over the C interface: paths as strings, and a count of the handles this process holds.</summary>
internal static unsafe class OpenXRCalls
{
    private static int liveHandles;

    /// <summary>Instances, sessions, spaces and action sets created and not yet destroyed, across every scene.</summary>
    public static int LiveHandles => Volatile.Read(ref liveHandles);

    public static void Track(int change) => Interlocked.Add(ref liveHandles, change);

    public static ulong Path(ulong instance, string path)
    {
        int length = Encoding.UTF8.GetByteCount(path);
        var text = stackalloc byte[length + 1];
        Encoding.UTF8.GetBytes(path, new Span<byte>(text, length));
        text[length] = 0;
        ulong result;
        return Failed(xrStringToPath(instance, text, &result)) ? 0 : result;
    }

    public static string PathString(ulong instance, ulong path)
    {
        var buffer = stackalloc byte[MaxPathLength];
        uint count;
        if (Failed(xrPathToString(instance, path, MaxPathLength, &count, buffer)))
            return "";
        return ReadString(buffer, MaxPathLength);
    }

    /// <summary>The instance's extensions that the runtime offers, by name.</summary>
    public static HashSet<string> AvailableExtensions()
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        uint count;
        if (Failed(xrEnumerateInstanceExtensionProperties(null, 0, &count, null)) || count == 0)
            return names;
        var properties = new ExtensionProperties[count];
        for (int i = 0; i < properties.Length; i++)
            properties[i].Type = StructureType.ExtensionProperties;
        fixed (ExtensionProperties* p = properties)
        {
            if (Failed(xrEnumerateInstanceExtensionProperties(null, count, &count, p)))
                return names;
            for (int i = 0; i < count; i++)
                names.Add(ReadString(p[i].ExtensionName, MaxExtensionNameSize));
        }
        return names;
    }

    /// <summary>A function of an extension, looked up through the instance; null when the runtime lacks it.</summary>
    public static IntPtr Function(ulong instance, string name)
    {
        var bytes = Encoding.ASCII.GetBytes(name + "\0");
        IntPtr function = IntPtr.Zero;
        fixed (byte* p = bytes)
            return Failed(xrGetInstanceProcAddr(instance, p, &function)) ? IntPtr.Zero : function;
    }
}
