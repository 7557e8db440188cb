/*
 * Pins how MapManager.PickGroup turns a score and a draw into a difficulty group. One theory
 * probes both sides of each score band and draw threshold, and the other counts the groups over
 * the whole draw range, so a shifted threshold shows up in both.
 */
using Vorlick.Game.Maps;



namespace Vorlick.Game.Tests.Maps;

public class MapChoiceTests
{
    [Theory]
    [InlineData(800f, 4, "Easy")]
    [InlineData(800f, 5, "Normal")]
    [InlineData(800f, 15, "Hard")]
    [InlineData(750f, 5, "Normal")]   // 750 is in the 300-750 band
    [InlineData(750f, 44, "Normal")]
    [InlineData(750f, 45, "Hard")]
    [InlineData(300f, 4, "Hard")]     // 300 is in the 100-300 band
    [InlineData(200f, 0, "Hard")]
    [InlineData(200f, 34, "Easy")]
    [InlineData(200f, 35, "Normal")]
    [InlineData(100f, 0, "Normal")]   // 100 is in the 50-100 band: Hard has range 0
    [InlineData(100f, 35, "Easy")]
    [InlineData(50f, 0, "Easy")]      // 50 and below: always Easy
    [InlineData(0f, 98, "Easy")]
    [InlineData(-5f, 50, "Easy")]
    public void Score_bands_pick_the_group(float value, int draw, string group)
    {
        Assert.Equal(group, MapManager.PickGroup(value, draw));
    }

    /// <summary>
    /// Draws run from 0 to 98, so each row sums to 99. At 800, draws 0 to 4 give Easy, 5 to 14
    /// Normal and 15 to 98 Hard: 5 + 10 + 84.
    /// </summary>
    [Theory]
    [InlineData(800f, 5, 10, 84)]
    [InlineData(500f, 5, 40, 54)]
    [InlineData(200f, 30, 64, 5)]
    [InlineData(80f, 64, 35, 0)]
    [InlineData(10f, 99, 0, 0)]
    public void Odds_over_the_99_draws(float value, int easy, int normal, int hard)
    {
        var counts = Enumerable.Range(0, 99).Select(a => MapManager.PickGroup(value, a)).GroupBy(g => g).ToDictionary(g => g.Key, g => g.Count());
        // A group that was not drawn has no key, so it counts as 0, as Hard does at 80.
        Assert.Equal(easy, counts.GetValueOrDefault("Easy"));
        Assert.Equal(normal, counts.GetValueOrDefault("Normal"));
        Assert.Equal(hard, counts.GetValueOrDefault("Hard"));
    }
}
