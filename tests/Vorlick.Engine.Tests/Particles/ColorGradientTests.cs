namespace Vorlick.Engine.Tests.Particles;

public class ColorGradientTests
{
    /// <summary>
    /// Colour keys given out of order, two of them at 0.5 (blue, then red): black at 0, blue and red at 0.5,
    /// white at 1. Alpha keys also out of order: 1 at 0.2, 0.2 at 0.8.
    /// </summary>
    private static readonly ColorGradient Keys = new(
        new[]
        {
            new GradientColorKey(new Color(0f, 0f, 1f), 0.5f),
            new GradientColorKey(Color.White, 1f),
            new GradientColorKey(Color.Black, 0f),
            new GradientColorKey(new Color(1f, 0f, 0f), 0.5f),
        },
        new[] { new GradientAlphaKey(0.2f, 0.8f), new GradientAlphaKey(1f, 0.2f) });

    [Theory]
    [InlineData(-1f, 0f, 0f, 0f, 1f)]       // before the first keys: their values
    [InlineData(0f, 0f, 0f, 0f, 1f)]
    [InlineData(0.25f, 0f, 0f, 0.5f, 0.93333f)] // halfway from black to blue, the first of the two at 0.5; alpha 1/12 of the way down
    [InlineData(0.5f, 1f, 0f, 0f, 0.6f)]    // at 0.5 the later of the two keys (red) holds
    [InlineData(0.75f, 1f, 0.5f, 0.5f, 0.26667f)] // halfway from red to white
    [InlineData(0.8f, 1f, 0.6f, 0.6f, 0.2f)]
    [InlineData(1f, 1f, 1f, 1f, 0.2f)]      // on and after the last keys: their values
    [InlineData(3f, 1f, 1f, 1f, 0.2f)]
    public void Colour_and_alpha_follow_their_own_keys_straight_from_key_to_key_in_time_order(float t, float r, float g, float b, float a)
    {
        var c = Keys.Evaluate(t);
        Assert.Equal(r, c.r, 4);
        Assert.Equal(g, c.g, 4);
        Assert.Equal(b, c.b, 4);
        Assert.Equal(a, c.a, 4);
    }

    [Fact]
    public void Without_colour_keys_it_is_white_and_without_alpha_keys_opaque()
    {
        var fade = ColorGradient.FadeOut(0.5f);
        Assert.Equal(new Color(1f, 1f, 1f, 0.5f), fade.Evaluate(0.75f));
        var colours = new ColorGradient(new[] { new GradientColorKey(new Color(0f, 1f, 0f, 0.1f), 0.3f) });
        Assert.Equal(new Color(0f, 1f, 0f, 1f), colours.Evaluate(0.9f)); // a colour key's alpha is not used
        Assert.Equal(Color.White, new ColorGradient(null).Evaluate(0.5f));
    }

    [Fact]
    public void Evaluating_does_not_allocate()
    {
        float sum = 0f;
        for (int i = 0; i < 200; i++) sum += Keys.Evaluate(i / 200f).a; // the code is compiled and tiered up
        long bytes = SteadyAllocation.Bytes(() =>
        {
            for (int i = 0; i < 2000; i++) sum += Keys.Evaluate(i / 2000f).g;
        });
        Assert.Equal(0, bytes);
        Assert.True(sum > 0f);
    }
}
