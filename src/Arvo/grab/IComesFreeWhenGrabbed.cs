namespace Arvo;

/// <summary>
/// Marks a component (a projectile) whose object is freed of its fixed joints when a hand grabs it, so that an
/// arrow stuck in a moving body by a joint can be pulled out.
/// </summary>
public interface IComesFreeWhenGrabbed;
