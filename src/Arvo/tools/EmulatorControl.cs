namespace Arvo;

/// <summary>One line of the emulator's controls, for the help overlay and the README.</summary>
public readonly record struct EmulatorControl(string Keys, string Action);
