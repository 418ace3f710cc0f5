/*
 * Drives the two hand controllers through OpenXR's action system. Create comes first, before any
 * session: it resolves the hand paths, makes the action set with one action per enum value, then
 * suggests bindings. Attach ties the set to a session and makes the grip spaces. After that, Sync
 * has to precede Read, because the getters behind Read return the states captured by the latest
 * sync. Hand 0 is left and hand 1 is right in the per-hand arrays. DetachSession undoes Attach,
 * while Dispose also destroys the action set, so the set can outlive a session.
 */
using System.Numerics;
using static Arvo.Platform.XR.OpenXR.OpenXRNative;

namespace Arvo.Platform.XR.OpenXR;

/// <summary>
/// The controllers through one action set: actions for every controller feature with a left and a right
/// sub-action, bindings suggested for the common interaction profiles, a grip-pose space per hand, and each
/// frame's action states written into the controllers' device states under the usual feature names.
/// </summary>
internal sealed unsafe class OpenXRControllerInput : IDisposable
{
    /// <summary>
    /// Create fills the handle array by position in this list, but the other methods index it by
    /// (int)action. The two agree only while the enum's values run from 0 upwards without gaps or
    /// duplicates.
    /// </summary>
    private static readonly OpenXRAction[] Actions = Enum.GetValues<OpenXRAction>();

    private readonly ulong instance;
    private readonly LogBook log;
    private readonly ulong[] actions = new ulong[Actions.Length];
    private readonly ulong[] handPaths = new ulong[2];
    /// <summary>
    /// Zero marks a hand without a space, which is how DetachSession knows what is left to destroy.
    /// </summary>
    private readonly ulong[] gripSpaces = new ulong[2];
    private ulong actionSet;
    /// <summary>
    /// Borrowed from the caller of Attach: it is forgotten on detach and not destroyed here.
    /// </summary>
    private ulong session;

    public OpenXRControllerInput(ulong instance, LogBook log)
    {
        this.instance = instance;
        this.log = log;
    }

    /// <summary>/user/hand/left and /user/hand/right.</summary>
    public ulong HandPath(int hand) => handPaths[hand];

    public ulong GripSpace(int hand) => gripSpaces[hand];

    /// <summary>Creates the action set and its actions and suggests every profile's bindings (before any session).</summary>
    public bool Create(out string reason)
    {
        // The paths come first because they are used both as each action's sub-actions and later
        // to select a hand in queries.
        handPaths[0] = OpenXRCalls.Path(instance, "/user/hand/left");
        handPaths[1] = OpenXRCalls.Path(instance, "/user/hand/right");

        var setInfo = new ActionSetCreateInfo { Type = StructureType.ActionSetCreateInfo };
        WriteString(setInfo.ActionSetName, MaxActionSetNameSize, "arvo_controllers");
        WriteString(setInfo.LocalizedActionSetName, MaxLocalizedActionSetNameSize, "Arvo controllers");
        ulong set;
        int result = xrCreateActionSet(instance, &setInfo, &set);
        if (Failed(result))
        {
            reason = "the runtime refused the controller action set (" + Describe(result) + ")";
            return false;
        }
        // Stored before the actions are made, so that Dispose can still destroy the set if one of
        // them is refused.
        actionSet = set;
        OpenXRCalls.Track(+1);

        // The runtime reads the paths through a raw pointer, so the array stays pinned until the
        // last action is created.
        fixed (ulong* paths = handPaths)
        {
            for (int i = 0; i < Actions.Length; i++)
            {
                // Declaring both hands as sub-actions lets one action serve both: a query then
                // picks the hand by its path.
                var info = new ActionCreateInfo
                {
                    Type = StructureType.ActionCreateInfo,
                    ActionType = TypeOf(Actions[i]),
                    CountSubactionPaths = 2,
                    SubactionPaths = paths,
                };
                // The same name serves twice: GripButton gives "grip_button" as the identifier and
                // "grip button" as the text for people.
                string name = ActionName(Actions[i]);
                WriteString(info.ActionName, MaxActionNameSize, name);
                WriteString(info.LocalizedActionName, MaxLocalizedActionNameSize, name.Replace('_', ' '));
                ulong action;
                result = xrCreateAction(actionSet, &info, &action);
                if (Failed(result))
                {
                    reason = $"the runtime refused the action '{name}' ({Describe(result)})";
                    return false;
                }
                actions[i] = action;
            }
        }

        // Bindings refer to action handles, so this has to follow the loop above. A refused
        // profile is only logged and does not make Create fail.
        foreach (var profile in OpenXRProfiles.All)
            Suggest(profile);
        reason = "";
        return true;
    }

    /// <summary>
    /// Sends both hands' bindings in one call, because a later suggestion for the same profile
    /// replaces the earlier one instead of adding to it.
    /// </summary>
    private void Suggest(OpenXRProfiles.Profile profile)
    {
        // The exact total for both hands: with 10 left and 9 right bindings the buffer holds 19,
        // and the right hand starts at index 10.
        int count = profile.Left.Length + profile.Right.Length;
        var bindings = stackalloc ActionSuggestedBinding[count];
        int n = 0;
        foreach (var b in profile.Left)
            bindings[n++] = new ActionSuggestedBinding { Action = actions[(int)b.Action], Binding = OpenXRCalls.Path(instance, "/user/hand/left/" + b.Path) };
        foreach (var b in profile.Right)
            bindings[n++] = new ActionSuggestedBinding { Action = actions[(int)b.Action], Binding = OpenXRCalls.Path(instance, "/user/hand/right/" + b.Path) };
        var suggested = new InteractionProfileSuggestedBinding
        {
            Type = StructureType.InteractionProfileSuggestedBinding,
            InteractionProfile = OpenXRCalls.Path(instance, profile.Path),
            CountSuggestedBindings = (uint)count,
            SuggestedBindings = bindings,
        };
        int result = xrSuggestInteractionProfileBindings(instance, &suggested);
        if (Failed(result))
            log.Write(LogLevel.Warning, $"OpenXR: the runtime refused the bindings for {profile.Path} ({Describe(result)}); those controllers will not answer");
    }

    /// <summary>Attaches the action set to a new session and creates the grip-pose spaces.</summary>
    public bool Attach(ulong newSession, out string reason)
    {
        // Kept even when a step below fails, as is a left-hand space made before the right one is
        // refused; DetachSession clears both.
        session = newSession;
        // A local copy, since the address of a field in a managed object cannot be taken without
        // pinning it.
        ulong set = actionSet;
        var attach = new SessionActionSetsAttachInfo { Type = StructureType.SessionActionSetsAttachInfo, CountActionSets = 1, ActionSets = &set };
        int result = xrAttachSessionActionSets(session, &attach);
        if (Failed(result))
        {
            reason = "the runtime refused to attach the controller actions (" + Describe(result) + ")";
            return false;
        }
        for (int hand = 0; hand < 2; hand++)
        {
            // Both spaces use the same pose action and differ only in the sub-action path. The
            // identity offset puts the origin exactly at the grip pose.
            var info = new ActionSpaceCreateInfo
            {
                Type = StructureType.ActionSpaceCreateInfo,
                Action = actions[(int)OpenXRAction.GripPose],
                SubactionPath = handPaths[hand],
                PoseInActionSpace = Posef.Identity,
            };
            ulong space;
            result = xrCreateActionSpace(session, &info, &space);
            if (Failed(result))
            {
                reason = "the runtime refused a hand's pose space (" + Describe(result) + ")";
                return false;
            }
            gripSpaces[hand] = space;
            OpenXRCalls.Track(+1);
        }
        reason = "";
        return true;
    }

    /// <summary>Syncs the actions; the result tells a lost session apart from one that is merely not focused.</summary>
    public int Sync()
    {
        // The sub-action path stays 0, the null path, so that both hands are synced together.
        var active = new ActiveActionSet { ActionSet = actionSet };
        var info = new ActionsSyncInfo { Type = StructureType.ActionsSyncInfo, CountActiveActionSets = 1, ActiveActionSets = &active };
        // The raw code is returned because an unfocused session gives a positive code, which
        // Failed would not report, while a lost one gives a negative code.
        return xrSyncActions(session, &info);
    }

    /// <summary>The interaction profile the runtime uses for a hand, "" while none is.</summary>
    public string CurrentProfile(int hand)
    {
        // A path of 0 means that no profile is bound, so it is answered here without asking for
        // its string.
        var state = new InteractionProfileState { Type = StructureType.InteractionProfileState };
        if (Failed(xrGetCurrentInteractionProfile(session, handPaths[hand], &state)) || state.InteractionProfile == 0)
            return "";
        return OpenXRCalls.PathString(instance, state.InteractionProfile);
    }

    /// <summary>Writes one hand's action states into its device state.</summary>
    public void Read(int hand, XRDeviceState device)
    {
        // Every value is written on each call. An inactive or failed action yields zero or false,
        // so a controller that drops out does not leave its last press behind.
        device.Set(CommonUsages.Grip, Float(OpenXRAction.Grip, hand));
        device.Set(CommonUsages.Trigger, Float(OpenXRAction.Trigger, hand));
        device.Set(CommonUsages.GripButton, Bool(OpenXRAction.GripButton, hand));
        device.Set(CommonUsages.TriggerButton, Bool(OpenXRAction.TriggerButton, hand));
        // The two touch features are stored as floats, so the boolean state becomes 1 or 0.
        device.Set(CommonUsages.IndexTouch, Bool(OpenXRAction.IndexTouch, hand) ? 1f : 0f);
        device.Set(CommonUsages.ThumbTouch, Bool(OpenXRAction.ThumbTouch, hand) ? 1f : 0f);
        device.Set(CommonUsages.Primary2DAxis, Axis(OpenXRAction.Primary2DAxis, hand));
        device.Set(CommonUsages.Primary2DAxisClick, Bool(OpenXRAction.Primary2DAxisClick, hand));
        device.Set(CommonUsages.Primary2DAxisTouch, Bool(OpenXRAction.Primary2DAxisTouch, hand));
        device.Set(CommonUsages.Secondary2DAxis, Axis(OpenXRAction.Secondary2DAxis, hand));
        device.Set(CommonUsages.Secondary2DAxisClick, Bool(OpenXRAction.Secondary2DAxisClick, hand));
        device.Set(CommonUsages.Secondary2DAxisTouch, Bool(OpenXRAction.Secondary2DAxisTouch, hand));
        device.Set(CommonUsages.PrimaryButton, Bool(OpenXRAction.PrimaryButton, hand));
        device.Set(CommonUsages.PrimaryTouch, Bool(OpenXRAction.PrimaryTouch, hand));
        device.Set(CommonUsages.SecondaryButton, Bool(OpenXRAction.SecondaryButton, hand));
        device.Set(CommonUsages.SecondaryTouch, Bool(OpenXRAction.SecondaryTouch, hand));
        device.Set(CommonUsages.MenuButton, Bool(OpenXRAction.MenuButton, hand));
    }

    /// <summary>Sends a vibration of <paramref name="amplitude"/> (0..1) for <paramref name="seconds"/> to a hand.</summary>
    public bool Vibrate(int hand, float amplitude, float seconds)
    {
        var info = new HapticActionInfo { Type = StructureType.HapticActionInfo, Action = actions[(int)OpenXRAction.Haptic], SubactionPath = handPaths[hand] };
        // OpenXR durations are in nanoseconds: 0.25 seconds becomes 250,000,000.
        var vibration = new HapticVibration
        {
            Type = StructureType.HapticVibration,
            Duration = seconds > 0f ? (long)(seconds * 1e9) : NoDuration,
            Frequency = FrequencyUnspecified,
            Amplitude = amplitude,
        };
        return !Failed(xrApplyHapticFeedback(session, &info, &vibration));
    }

    private ActionStateGetInfo GetInfo(OpenXRAction action, int hand) =>
        new() { Type = StructureType.ActionStateGetInfo, Action = actions[(int)action], SubactionPath = handPaths[hand] };

    /// <summary>
    /// Gives 0 when the query fails, when no active source feeds the action, or when the value is
    /// NaN or infinite; otherwise the runtime's value passes unchanged.
    /// </summary>
    private float Float(OpenXRAction action, int hand)
    {
        var info = GetInfo(action, hand);
        var state = new ActionStateFloat { Type = StructureType.ActionStateFloat };
        return !Failed(xrGetActionStateFloat(session, &info, &state)) && state.IsActive != 0 && float.IsFinite(state.CurrentState)
            ? state.CurrentState : 0f;
    }

    private bool Bool(OpenXRAction action, int hand)
    {
        var info = GetInfo(action, hand);
        var state = new ActionStateBoolean { Type = StructureType.ActionStateBoolean };
        return !Failed(xrGetActionStateBoolean(session, &info, &state)) && state.IsActive != 0 && state.CurrentState != 0;
    }

    /// <summary>
    /// Limits each component separately, so (1.2, -0.5) becomes (1, -0.5). If either component is
    /// not finite the whole vector becomes zero, which keeps NaN away from the clamp.
    /// </summary>
    private Vector2 Axis(OpenXRAction action, int hand)
    {
        var info = GetInfo(action, hand);
        var state = new ActionStateVector2f { Type = StructureType.ActionStateVector2f };
        if (Failed(xrGetActionStateVector2f(session, &info, &state)) || state.IsActive == 0)
            return Vector2.Zero;
        var v = new Vector2(state.CurrentState.X, state.CurrentState.Y);
        return float.IsFinite(v.X) && float.IsFinite(v.Y) ? Vector2.Clamp(v, -Vector2.One, Vector2.One) : Vector2.Zero;
    }

    /// <summary>Destroys the hand spaces (the session's); the action set goes with <see cref="Dispose"/>.</summary>
    public void DetachSession()
    {
        // Run this before the session is destroyed, because destroying a session also destroys its
        // spaces and invalidates these handles. Zeroing each slot makes a second call harmless to
        // the handle count.
        for (int hand = 0; hand < 2; hand++)
        {
            if (gripSpaces[hand] != 0)
            {
                xrDestroySpace(gripSpaces[hand]);
                gripSpaces[hand] = 0;
                OpenXRCalls.Track(-1);
            }
        }
        session = 0;
    }

    public void Dispose()
    {
        // The spaces go first, as they were made from an action in the set destroyed below. A
        // repeated Dispose finds only zeros and does nothing.
        DetachSession();
        if (actionSet != 0)
        {
            xrDestroyActionSet(actionSet); // destroys its actions too
            actionSet = 0;
            OpenXRCalls.Track(-1);
        }
    }

    /// <summary>
    /// Anything not listed becomes a boolean action. A new analogue or axis feature needs its own
    /// case here, since the typed getter would fail on a boolean action and read as zero.
    /// </summary>
    private static ActionType TypeOf(OpenXRAction action) => action switch
    {
        OpenXRAction.GripPose => ActionType.PoseInput,
        OpenXRAction.Haptic => ActionType.VibrationOutput,
        OpenXRAction.Grip or OpenXRAction.Trigger => ActionType.FloatInput,
        OpenXRAction.Primary2DAxis or OpenXRAction.Secondary2DAxis => ActionType.Vector2fInput,
        _ => ActionType.BooleanInput,
    };

    /// <summary>Action names must be lower-case words: "grip_pose", "primary2d_axis_click"...</summary>
    private static string ActionName(OpenXRAction action)
    {
        // Each capital after the first character starts a new word, even directly after another
        // capital: "Primary2DAxisClick" becomes "primary2_d_axis_click".
        var text = action.ToString();
        var name = new System.Text.StringBuilder(text.Length + 4);
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsUpper(c) && i > 0)
                name.Append('_');
            name.Append(char.ToLowerInvariant(c));
        }
        return name.ToString();
    }
}
