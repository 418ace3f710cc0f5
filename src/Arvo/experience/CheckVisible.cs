using Arvo.Platform;

namespace Arvo;

/// <summary>On a renderer of Zidu: tells Zidu's talk whether the user looks at Zidu (any camera sees the renderer).</summary>
public class CheckVisible : Component
{
    public talkBehaviou_Binder? _talkBehaviou_Binder;

    public override void OnBecameInvisible()
    {
        if (_talkBehaviou_Binder != null)
            _talkBehaviou_Binder._user_doesnot_look = true;
    }

    public override void OnBecameVisible()
    {
        if (_talkBehaviou_Binder != null)
            _talkBehaviou_Binder._user_doesnot_look = false;
    }
}
