namespace Arvo.Platform;

/// <summary>A one-argument method bound to the constant argument a scene file gave it; calling it neither reflects nor allocates.</summary>
internal sealed class ConstantCall<T>(Action<T> method, T argument)
{
    public void Invoke() => method(argument);
}
