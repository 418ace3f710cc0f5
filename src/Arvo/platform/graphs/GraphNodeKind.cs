namespace Arvo.Platform.Graphs;

/// <summary>What a graph node does. Events start flows; flow nodes steer them; actions act and go on.</summary>
public enum GraphNodeKind
{
    // events
    Start,
    FieldChanged,
    Timer,
    TriggerEntered,
    EventRaised,

    // flow
    Branch,
    Sequence,
    Wait,
    WaitUntil,
    Once,
    StateMachine,

    // actions
    SetField,
    Call,
    PlayAudio,
    Subtitle,
    AnimatorParameter,
    SetActive,
    Log,
}
