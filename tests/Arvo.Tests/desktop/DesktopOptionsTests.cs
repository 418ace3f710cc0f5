/*
 * Checks how DesktopOptions.Parse turns command-line arguments into options: the defaults, a line
 * that sets them together, and the message for a mistake. A good line gives options and a null
 * error; a bad one gives null and the error text.
 */
using Arvo.Desktop;

namespace Arvo.Tests.Desktop;

public class DesktopOptionsTests
{
    [Fact]
    public void Defaults_open_the_experience_until_the_window_closes()
    {
        var options = DesktopOptions.Parse([], out var error)!;
        Assert.Null(error);
        Assert.Equal("experience", options.Scene);
        Assert.Null(options.Frames);
        Assert.Null(options.Screenshot);
        Assert.False(options.Help);
        Assert.False(options.NoEmulator);
        Assert.Null(options.InputScript);
        Assert.Null(options.Report);
        Assert.True(options.Shadows);
    }

    [Fact]
    public void Every_option_is_read()
    {
        // --help does not cut the parse short: the options after it are still read.
        var options = DesktopOptions.Parse(["--scene", "grab", "--frames", "120", "--screenshot", "out/shot.png", "--no-emulator", "--help",
            "--input-script", "throw.json", "--report", "out/report.json", "--no-shadows"], out _)!;
        Assert.Equal("grab", options.Scene);
        Assert.Equal(120, options.Frames);
        Assert.Equal("out/shot.png", options.Screenshot);
        Assert.True(options.NoEmulator);
        Assert.True(options.Help);
        Assert.Equal("throw.json", options.InputScript);
        Assert.Equal("out/report.json", options.Report);
        Assert.False(options.Shadows);
    }

    /// <summary>
    /// 0 and -5 parse as numbers but fall below 1, while 99999999999 is beyond int.MaxValue and
    /// gets the message with the upper limit.
    /// </summary>
    [Theory]
    [InlineData("--frames", "--frames needs a value.")]
    [InlineData("--scene --frames 3", "--scene needs a value.")]
    [InlineData("--frames 0", "--frames needs a whole number of at least 1, not '0'.")]
    [InlineData("--frames -5", "--frames needs a whole number of at least 1, not '-5'.")]
    [InlineData("--frames ten", "--frames needs a whole number of at least 1, not 'ten'.")]
    [InlineData("--frames 99999999999", "--frames needs a whole number from 1 to 2147483647, not '99999999999'.")]
    [InlineData("--input-script", "--input-script needs a value.")]
    [InlineData("--report --frames 3", "--report needs a value.")]
    [InlineData("--fullscreen", "Unknown option '--fullscreen'.")]
    public void Mistakes_are_named(string line, string expected)
    {
        // Splitting at spaces makes "--scene --frames 3" three arguments. --frames is then not
        // taken as the scene's name, though -5 is taken as a value for --frames.
        Assert.Null(DesktopOptions.Parse(line.Split(' '), out var error));
        Assert.Equal(expected, error);
    }
}
