namespace Arvo;

public enum FiringType
{
    /// <summary>One shot per trigger pull.</summary>
    Semi = 0,
    /// <summary>Shots repeat while the trigger stays pulled, limited by the fire rate.</summary>
    Automatic = 1,
}
