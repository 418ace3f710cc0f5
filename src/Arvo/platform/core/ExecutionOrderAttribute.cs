namespace Arvo.Platform;

/// <summary>Within one hook, components run by this order (lower first), then by creation order.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
