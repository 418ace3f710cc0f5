namespace Arvo.Platform;

/// <summary>Copies a field value for an instantiated tree: references into the original tree become references into the copy.</summary>
public interface ICopyContext
{
    object? Copy(object? value);
}
