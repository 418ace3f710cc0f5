namespace Arvo.Platform.XR;

/// <summary>
/// Which keys are down. The window (or a test) sets keys before a frame; "this frame" edges compare with the
/// state at the end of the previous frame.
/// </summary>
public sealed class Keyboard
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;

    private readonly bool[] down = new bool[KeyCount];
    private readonly bool[] downLastFrame = new bool[KeyCount];

    public void SetKey(Key key, bool isDown) => down[(int)key] = isDown && key != Key.None;

    public bool IsDown(Key key) => down[(int)key];

    public bool WasPressedThisFrame(Key key) => down[(int)key] && !downLastFrame[(int)key];

    /// <summary>Whether any key went down this frame.</summary>
    public bool AnyPressedThisFrame()
    {
        for (int i = 1; i < down.Length; i++)
            if (down[i] && !downLastFrame[i])
                return true;
        return false;
    }

    public bool WasReleasedThisFrame(Key key) => !down[(int)key] && downLastFrame[(int)key];

    public void ReleaseAll() => Array.Clear(down);

    internal void EndFrame() => Array.Copy(down, downLastFrame, KeyCount);

    /// <summary>The key a binding's control name means: an enumeration name, or a digit for its digit key.</summary>
    public static bool TryParseKey(ReadOnlySpan<char> name, out Key key)
    {
        key = Key.None;
        if (name.IsEmpty)
            return false;
        if (char.IsAsciiDigit(name[0]) || name[0] is '-' or '+')
        {
            // A digit names its digit key; other numbers are not key names (nor enumeration values).
            if (name.Length != 1)
                return false;
            key = name[0] == '0' ? Key.Digit0 : Key.Digit1 + (name[0] - '1');
            return true;
        }
        // Enum parsing would also take comma lists; a key name is one word.
        return !name.Contains(',') && Enum.TryParse(name, ignoreCase: true, out key) && key != Key.None;
    }
}
