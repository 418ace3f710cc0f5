using Arvo.Platform;

namespace Arvo;

/// <summary>What Zidu's talk reacts to, for the behaviour graphs, which read these flags by their field names.</summary>
public class talkBehaviou_Binder : Component
{
    public bool _user_too_inactive;

    public bool _user_shakes_zidu;

    public bool _user_throws_zidu;

    public bool _user_doesnot_look;

    public bool _user_walks_to_edge;

    public void TriggerUserTooInactive(bool truth) => _user_too_inactive = truth;

    public void TriggerUserShakesZidu(bool truth) => _user_shakes_zidu = truth;

    public void TriggerUserTrowsZidu(bool truth) => _user_throws_zidu = truth;

    public void TriggerUserDoesNotLook(bool truth) => _user_doesnot_look = truth;

    public void TriggerWalkstoEdge(bool truth) => _user_walks_to_edge = truth;
}
