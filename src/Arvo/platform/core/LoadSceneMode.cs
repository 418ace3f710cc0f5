namespace Arvo.Platform;

public enum LoadSceneMode
{
    /// <summary>Destroys every object not kept on load, then loads.</summary>
    Single,

    /// <summary>Adds the loaded objects to those already there.</summary>
    Additive,
}
