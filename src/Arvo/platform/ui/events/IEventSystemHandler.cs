namespace Arvo.Platform.UI;

/// <summary>Marks a component that receives user-interface events through <see cref="ExecuteEvents"/>.</summary>
public interface IEventSystemHandler;
