using System.Numerics;
using Arvo.Platform;

namespace Arvo;

/// <summary>
/// A limb of a character that can be torn off: when its grab event calls <see cref="DoDismemberment"/>, the bone
/// shrinks away and a separate grabbable copy of the limb takes its place in the hand.
/// </summary>
public class DetachableLimb : Component
{
    public Transform? ShrinkBone;
    /// <summary>An inactive grabbable copy of the limb.</summary>
    public SceneObject? ReplaceGrabbableWith;
    /// <summary>Switched on at the tear (a wound effect).</summary>
    public SceneObject? EnableOnDetach;

    /// <summary>
    /// Tears the limb off into <paramref name="grabbedBy"/>'s hand. The swap happens at the end of the frame, since the
    /// call usually comes from inside the limb's own grab, which must finish before the hand can let go of it.
    /// </summary>
    public void DoDismemberment(Grabber grabbedBy) => StartRoutine(Dismember(grabbedBy));

    private System.Collections.IEnumerator Dismember(Grabber grabbedBy)
    {
        yield return new WaitForEndOfFrame();
        if (ReplaceGrabbableWith.IsAlive() && grabbedBy.IsAlive())
        {
            grabbedBy.HeldGrabbable?.DropItem(grabbedBy, true, true);
            ReplaceGrabbableWith.SetActive(true);
            var copy = ReplaceGrabbableWith.GetComponent<Grabbable>();
            if (copy != null)
            {
                copy.Transform.SetParent(null);
                copy.Transform.LocalScale = Vector3.One;
                copy.UpdateOriginalParent(null);
                grabbedBy.GrabGrabbable(copy);
            }
        }
        if (ShrinkBone.IsAlive())
        {
            ShrinkBone.LocalScale = Vector3.Zero;
            ShrinkBone.SceneObject.SetActive(false);
        }
        if (EnableOnDetach.IsAlive())
            EnableOnDetach.SetActive(true);
    }

    public void ReverseDismemberment()
    {
        if (ShrinkBone.IsAlive())
        {
            ShrinkBone.SceneObject.SetActive(true);
            ShrinkBone.LocalScale = Vector3.One;
        }
        if (EnableOnDetach.IsAlive())
            EnableOnDetach.SetActive(false);
    }
}
