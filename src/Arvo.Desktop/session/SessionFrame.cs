/*
 * Holds one frame of session input in reusable buffers and moves it between a live scene,
 * simulated XR devices and a binary stream. When recording, SessionRecorder calls CaptureInput
 * before the scene steps and CaptureDevices after it, then Write, so one frame pairs the input a
 * step read with the device state that followed. When replaying, Read refills the same buffers,
 * and ApplyInput and ApplyDevices push them out again. The static control lists fix which array
 * slot and which stored bit belongs to which control, so both directions must use them in the same
 * order.
 */
using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.XR;

namespace Arvo.Desktop;

/// <summary>
/// One frame of a recorded session: its seconds, the keyboard, mouse and gamepad the scene read, and the device
/// input after the frame (headset and both controllers: pose, trigger, grip, stick and buttons). Fixed size, read
/// and written in place, so recording and replaying allocate nothing per frame.
/// </summary>
internal sealed class SessionFrame
{
    /// <summary>
    /// GetValues sorts by unsigned value, and the range drops the lowest one. Slot i of keyDown
    /// belongs to keys[i], so adding or renumbering a Key shifts the stored bits and can change the
    /// frame's length; recordings made before then no longer line up. The mouse and pad lists carry
    /// the same risk.
    /// </summary>
    private static readonly Key[] keys = Enum.GetValues<Key>()[1..];
    private static readonly MouseButton[] mouseButtons = Enum.GetValues<MouseButton>();
    private static readonly GamepadButton[] padButtons = Enum.GetValues<GamepadButton>();
    /// <summary>
    /// List order is bit order in the byte stored per hand: TriggerButton is bit 0, MenuButton bit
    /// 7. The eight entries fill that byte, so a ninth needs a wider field in both Write and Read.
    /// </summary>
    private static readonly FeatureUsage<bool>[] handButtons =
    [
        CommonUsages.TriggerButton, CommonUsages.GripButton, CommonUsages.PrimaryButton, CommonUsages.PrimaryTouch,
        CommonUsages.SecondaryButton, CommonUsages.SecondaryTouch, CommonUsages.Primary2DAxisClick, CommonUsages.MenuButton,
    ];

    /// <summary>
    /// Set by the caller before Write, or by Read; ApplyDevices also hands it to MoveTo along with
    /// each pose.
    /// </summary>
    public float Seconds;
    private readonly bool[] keyDown = new bool[keys.Length];
    private readonly bool[] mouseDown = new bool[mouseButtons.Length];
    private readonly bool[] padDown = new bool[padButtons.Length];
    private Vector2 mousePosition, mouseDelta, mouseScroll, leftStick, rightStick;
    private float leftTrigger, rightTrigger;
    private bool padConnected;
    /// <summary>Headset, left and right controller.</summary>
    private readonly Vector3[] positions = new Vector3[3];
    private readonly Quaternion[] rotations = new Quaternion[3];
    /// <summary>
    /// Indexed by hand, 0 left and 1 right, which is one less than the controller's index in
    /// positions and rotations.
    /// </summary>
    private readonly float[] triggers = new float[2], grips = new float[2], indexTouch = new float[2];
    private readonly Vector2[] sticks = new Vector2[2];
    private readonly bool[,] buttons = new bool[2, handButtons.Length];

    /// <summary>
    /// Must run before the step, because stepping clears the mouse's motion and wheel.
    /// </summary>
    public void CaptureInput(Scene scene)
    {
        var keyboard = scene.Input.Keyboard;
        for (int i = 0; i < keys.Length; i++)
            keyDown[i] = keyboard.IsDown(keys[i]);
        var mouse = scene.Input.Mouse;
        for (int i = 0; i < mouseButtons.Length; i++)
            mouseDown[i] = mouse.IsDown(mouseButtons[i]);
        (mousePosition, mouseDelta, mouseScroll) = (mouse.Position, mouse.Delta, mouse.Scroll);
        var pad = scene.Input.Gamepad;
        padConnected = pad.Connected;
        for (int i = 0; i < padButtons.Length; i++)
            padDown[i] = pad.IsDown(padButtons[i]);
        (leftStick, rightStick, leftTrigger, rightTrigger) = (pad.LeftStick, pad.RightStick, pad.LeftTrigger, pad.RightTrigger);
    }

    /// <summary>
    /// Sets released keys and buttons as well as pressed ones, so nothing held in the previous
    /// frame stays down.
    /// </summary>
    public void ApplyInput(Scene scene)
    {
        var keyboard = scene.Input.Keyboard;
        for (int i = 0; i < keys.Length; i++)
            keyboard.SetKey(keys[i], keyDown[i]);
        var mouse = scene.Input.Mouse;
        for (int i = 0; i < mouseButtons.Length; i++)
            mouse.SetButton(mouseButtons[i], mouseDown[i]);
        (mouse.Position, mouse.Delta, mouse.Scroll) = (mousePosition, mouseDelta, mouseScroll);
        var pad = scene.Input.Gamepad;
        pad.Connected = padConnected;
        for (int i = 0; i < padButtons.Length; i++)
            pad.SetButton(padButtons[i], padDown[i]);
        (pad.LeftStick, pad.RightStick, pad.LeftTrigger, pad.RightTrigger) = (leftStick, rightStick, leftTrigger, rightTrigger);
    }

    /// <summary>The devices' input after the frame: what the headset and controllers reported to the scene.</summary>
    public void CaptureDevices(SimulatedXR xr)
    {
        Capture(0, xr.Headset);
        Capture(1, xr.LeftController);
        Capture(2, xr.RightController);
    }

    /// <summary>
    /// The success flags are ignored. An out argument is assigned even when the call returns false,
    /// so no reading from the previous frame lingers in the reused arrays.
    /// </summary>
    private void Capture(int device, XRDeviceState state)
    {
        var handle = state.Handle;
        handle.TryGetFeatureValue(CommonUsages.DevicePosition, out positions[device]);
        handle.TryGetFeatureValue(CommonUsages.DeviceRotation, out rotations[device]);
        // The headset has only a pose; going on would index the hand arrays with -1.
        if (device == 0)
            return;
        int hand = device - 1;
        handle.TryGetFeatureValue(CommonUsages.Trigger, out triggers[hand]);
        handle.TryGetFeatureValue(CommonUsages.Grip, out grips[hand]);
        handle.TryGetFeatureValue(CommonUsages.IndexTouch, out indexTouch[hand]);
        handle.TryGetFeatureValue(CommonUsages.Primary2DAxis, out sticks[hand]);
        for (int i = 0; i < handButtons.Length; i++)
        {
            handle.TryGetFeatureValue(handButtons[i], out bool down);
            buttons[hand, i] = down;
        }
    }

    /// <summary>Drives the simulated devices as recorded, for a session whose devices no emulator recomputes.</summary>
    public void ApplyDevices(SimulatedXR xr)
    {
        xr.Headset.MoveTo(positions[0], rotations[0], Seconds);
        Apply(0, xr.LeftController);
        Apply(1, xr.RightController);
    }

    /// <summary>
    /// Takes a hand index, not a device index as Capture does, hence the + 1 for the pose arrays.
    /// </summary>
    private void Apply(int hand, XRDeviceState state)
    {
        state.MoveTo(positions[hand + 1], rotations[hand + 1], Seconds);
        state.Set(CommonUsages.Trigger, triggers[hand]);
        state.Set(CommonUsages.Grip, grips[hand]);
        state.Set(CommonUsages.IndexTouch, indexTouch[hand]);
        state.Set(CommonUsages.Primary2DAxis, sticks[hand]);
        for (int i = 0; i < handButtons.Length; i++)
            state.Set(handButtons[i], buttons[hand, i]);
    }

    /// <summary>The largest distance between this frame's device positions and <paramref name="other"/>'s.</summary>
    public float PoseDistance(SessionFrame other)
    {
        // Rotations are not compared. Controllers 0.01 and 0.03 away with an unmoved headset give
        // 0.03; identical positions give 0.
        float most = 0f;
        for (int i = 0; i < positions.Length; i++)
            most = Math.Max(most, Vector3.Distance(positions[i], other.positions[i]));
        return most;
    }

    /// <summary>
    /// Fields go out with no tags or lengths, so Read must mirror this order and these types
    /// exactly. A frame takes 179 bytes plus the packed key, mouse and pad flags, each group
    /// rounded up to whole bytes.
    /// </summary>
    public void Write(BinaryWriter writer)
    {
        writer.Write(Seconds);
        WriteBits(writer, keyDown);
        WriteBits(writer, mouseDown);
        WriteBits(writer, padDown);
        writer.Write(padConnected);
        Write(writer, mousePosition); Write(writer, mouseDelta); Write(writer, mouseScroll);
        Write(writer, leftStick); Write(writer, rightStick);
        writer.Write(leftTrigger); writer.Write(rightTrigger);
        for (int i = 0; i < 3; i++)
        {
            Write(writer, positions[i]);
            var q = rotations[i];
            writer.Write(q.X); writer.Write(q.Y); writer.Write(q.Z); writer.Write(q.W);
        }
        for (int hand = 0; hand < 2; hand++)
        {
            writer.Write(triggers[hand]); writer.Write(grips[hand]); writer.Write(indexTouch[hand]);
            Write(writer, sticks[hand]);
            // With only GripButton (bit 1) and PrimaryTouch (bit 3) down, the byte is 2 + 8 = 10.
            int bits = 0;
            for (int i = 0; i < handButtons.Length; i++)
                bits |= buttons[hand, i] ? 1 << i : 0;
            writer.Write((byte)bits);
        }
    }

    /// <summary>Reads the next frame; false at the end of the file.</summary>
    public bool Read(BinaryReader reader)
    {
        // Position and Length need a seekable stream. SessionRecorder compresses its output and
        // GZipStream throws on both properties, so the data has to be unpacked, for example into
        // memory, before it is read here. A frame cut off midway passes this test and then throws
        // EndOfStreamException, leaving the fields partly overwritten.
        if (reader.BaseStream.Position >= reader.BaseStream.Length)
            return false;
        Seconds = reader.ReadSingle();
        ReadBits(reader, keyDown);
        ReadBits(reader, mouseDown);
        ReadBits(reader, padDown);
        padConnected = reader.ReadBoolean();
        mousePosition = ReadVector2(reader); mouseDelta = ReadVector2(reader); mouseScroll = ReadVector2(reader);
        leftStick = ReadVector2(reader); rightStick = ReadVector2(reader);
        leftTrigger = reader.ReadSingle(); rightTrigger = reader.ReadSingle();
        for (int i = 0; i < 3; i++)
        {
            // C# evaluates arguments left to right, so the components are read in the order Write
            // stored them.
            positions[i] = new Vector3(reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle());
            rotations[i] = new Quaternion(reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle());
        }
        for (int hand = 0; hand < 2; hand++)
        {
            triggers[hand] = reader.ReadSingle(); grips[hand] = reader.ReadSingle(); indexTouch[hand] = reader.ReadSingle();
            sticks[hand] = ReadVector2(reader);
            int bits = reader.ReadByte();
            for (int i = 0; i < handButtons.Length; i++)
                buttons[hand, i] = (bits & (1 << i)) != 0;
        }
        return true;
    }

    private static void Write(BinaryWriter writer, Vector2 v) { writer.Write(v.X); writer.Write(v.Y); }

    private static void Write(BinaryWriter writer, Vector3 v) { writer.Write(v.X); writer.Write(v.Y); writer.Write(v.Z); }

    private static Vector2 ReadVector2(BinaryReader reader) => new(reader.ReadSingle(), reader.ReadSingle());

    /// <summary>
    /// Packs eight flags to a byte, lowest index in the lowest bit. Ten flags with 0 and 9 set
    /// become the bytes 1 and 2; the six spare bits stay zero. The count is not stored, so the
    /// reader needs an array of the same length.
    /// </summary>
    private static void WriteBits(BinaryWriter writer, bool[] bits)
    {
        for (int start = 0; start < bits.Length; start += 8)
        {
            int b = 0;
            for (int i = 0; i < 8 && start + i < bits.Length; i++)
                b |= bits[start + i] ? 1 << i : 0;
            writer.Write((byte)b);
        }
    }

    /// <summary>
    /// Overwrites each flag, set or clear, and ignores the spare bits of the last byte.
    /// </summary>
    private static void ReadBits(BinaryReader reader, bool[] bits)
    {
        for (int start = 0; start < bits.Length; start += 8)
        {
            int b = reader.ReadByte();
            for (int i = 0; i < 8 && start + i < bits.Length; i++)
                bits[start + i] = (b & (1 << i)) != 0;
        }
    }
}
