namespace Arvo.Platform.Physics;

/// <summary>
/// Calls trigger and collision hooks on the components of a collider's object and, for a collider below its body,
/// of the body's object too. Only components that override the hook and are active and enabled are called; what a
/// hook throws is logged.
/// </summary>
internal static class ContactHooks
{
    public static void Trigger(Collider receiver, PairPhase phase, Collider other) =>
        SendToOwners(receiver, phase switch { PairPhase.Enter => Hook.OnTriggerEnter, PairPhase.Stay => Hook.OnTriggerStay, _ => Hook.OnTriggerExit }, other, null);

    public static void Contact(Collider receiver, PairPhase phase, Collision collision) =>
        SendToOwners(receiver, phase switch { PairPhase.Enter => Hook.OnCollisionEnter, PairPhase.Stay => Hook.OnCollisionStay, _ => Hook.OnCollisionExit }, null, collision);

    /// <summary>
    /// Whether a component on the collider's object or its body's object has a collision hook (enabled or not): if
    /// neither side of a contact has one, its reports need not be filled. Cached until components come or go.
    /// </summary>
    public static bool HearsCollisions(Collider c)
    {
        var own = c.SceneObject;
        var bodyObject = c.Body?.Component?.SceneObject;
        int bodyVersion = bodyObject?.ComponentVersion ?? 0;
        if (c.HearsVersion == own.ComponentVersion && c.HearsBodyObject == bodyObject && c.HearsBodyVersion == bodyVersion)
            return c.Hears;
        c.HearsVersion = own.ComponentVersion;
        c.HearsBodyObject = bodyObject;
        c.HearsBodyVersion = bodyVersion;
        c.Hears = HasCollisionHook(own) || bodyObject != null && bodyObject != own && HasCollisionHook(bodyObject);
        return c.Hears;
    }

    private static bool HasCollisionHook(SceneObject o)
    {
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var info = components[i].TypeInfo;
            if (info.Has(Hook.OnCollisionEnter) || info.Has(Hook.OnCollisionStay) || info.Has(Hook.OnCollisionExit))
                return true;
        }
        return false;
    }

    private static void SendToOwners(Collider receiver, Hook hook, Collider? other, Collision? collision)
    {
        Send(receiver.SceneObject, hook, other, collision);
        var bodyObject = receiver.Body?.Component?.SceneObject;
        if (bodyObject != null && bodyObject != receiver.SceneObject)
            Send(bodyObject, hook, other, collision);
    }

    private static void Send(SceneObject target, Hook hook, Collider? other, Collision? collision)
    {
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsActiveAndEnabled || !c.TypeInfo.Has(hook))
                continue;
            try
            {
                switch (hook)
                {
                    case Hook.OnTriggerEnter: c.OnTriggerEnter(other!); break;
                    case Hook.OnTriggerStay: c.OnTriggerStay(other!); break;
                    case Hook.OnTriggerExit: c.OnTriggerExit(other!); break;
                    case Hook.OnCollisionEnter: c.OnCollisionEnter(collision!); break;
                    case Hook.OnCollisionStay: c.OnCollisionStay(collision!); break;
                    case Hook.OnCollisionExit: c.OnCollisionExit(collision!); break;
                }
            }
            catch (Exception e)
            {
                Scene.LogException(c, hook, e);
            }
        }
    }
}
