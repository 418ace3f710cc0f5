namespace Arvo.Platform;

/// <summary>A field value that copies itself when an object tree is instantiated (events with bound targets).</summary>
public interface ISceneCopyable
{
    object CopyFor(ICopyContext context);
}
