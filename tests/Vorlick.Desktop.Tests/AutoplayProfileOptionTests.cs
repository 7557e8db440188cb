/*
 * Runs command lines through LaunchOptions.TryParse, then passes the profile text it yields to
 * AutopilotProfiles.TryParse, so both parsers must agree on the accepted names.
 */
using Vorlick.Desktop;
using Vorlick.Game.Autoplay;

namespace Vorlick.Desktop.Tests;

/// <summary>The autopilot's skill on the command line: --autoplay [idle|casual|expert], expert when not given.</summary>
public class AutoplayProfileOptionTests
{
    /// <summary>
    /// In the last case the word after --autoplay is another flag, so it must not be taken as the
    /// profile and Expert applies.
    /// </summary>
    [Theory]
    [InlineData("--autoplay", AutopilotProfile.Expert)]
    [InlineData("--autoplay idle --headless", AutopilotProfile.Idle)]
    [InlineData("--headless --autoplay casual --seconds 5", AutopilotProfile.Casual)]
    [InlineData("--autoplay=expert", AutopilotProfile.Expert)]
    [InlineData("--autoplay=Casual", AutopilotProfile.Casual)]
    [InlineData("--autoplay --mode endless", AutopilotProfile.Expert)]
    public void The_profile_given_is_the_one_played(string commandLine, AutopilotProfile expected)
    {
        // Splitting on spaces makes "--autoplay idle" two arguments, while "--autoplay=expert"
        // stays one.
        Assert.True(LaunchOptions.TryParse(commandLine.Split(' '), out var o, out var error), error);
        Assert.True(o.Autoplay);
        Assert.True(AutopilotProfiles.TryParse(o.AutoplayProfile, out var played), o.AutoplayProfile);
        Assert.Equal(expected, played);
    }

    [Theory]
    [InlineData("--autoplay=pro", "--autoplay")]
    [InlineData("--autoplay pro", "'pro'")]
    public void An_unknown_profile_is_refused(string commandLine, string message)
    {
        Assert.False(LaunchOptions.TryParse(commandLine.Split(' '), out _, out var error));
        // The joined form must name the flag, the separate form the quoted word.
        Assert.Contains(message, error);
    }
}
