namespace Arvo.Tests.Desktop;

/// <summary>A test that opens a real window: it runs on a display, or on a virtual one when Xvfb is installed, and is skipped otherwise.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!DisplayServer.HasDisplay && DisplayServer.Xvfb == null)
            Skip = "No display and no Xvfb to start one (install xvfb, or run the tests under xvfb-run -a).";
    }
}

/// <summary>A table of cases that each open a real window, skipped as <see cref="WindowFactAttribute"/> is.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!DisplayServer.HasDisplay && DisplayServer.Xvfb == null)
            Skip = "No display and no Xvfb to start one (install xvfb, or run the tests under xvfb-run -a).";
    }
}
