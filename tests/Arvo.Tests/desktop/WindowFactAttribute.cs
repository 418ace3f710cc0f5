namespace Arvo.Tests.Desktop;

/// <summary>A test that opens a real window: it runs on a display, or under xvfb-run when that is installed, and is skipped otherwise.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!DisplayServer.HasDisplay && DisplayServer.XvfbRun == null)
            Skip = "No display and no xvfb-run to start one (install xvfb, or run the tests under xvfb-run -a).";
    }
}
