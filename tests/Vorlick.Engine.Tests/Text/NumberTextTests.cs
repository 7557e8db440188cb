/*
 * Compares NumberText's output in caller-supplied char buffers with the text expected for a
 * culture. Each formatting call returns the number of characters written, and the tests read only
 * that much of the buffer, since the rest is left over. Plain digits, grouped integers and fixed
 * decimals are covered, with the culture passed in or taken from the current thread. The last test
 * measures that repeated formatting puts nothing on the managed heap.
 */
using System.Globalization;
using Vorlick.Engine.Text;

namespace Vorlick.Engine.Tests.Text;

public class NumberTextTests
{
    [Theory]
    [InlineData(0L)]
    [InlineData(7L)]
    [InlineData(-7L)]
    [InlineData(10L)]
    [InlineData(1234567890L)]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    [InlineData(long.MinValue)]
    [InlineData(long.MaxValue)]
    public void Plain_format_writes_decimal_digits(long value)
    {
        // The buffer is exactly the advertised maximum, so long.MinValue tests the constant too:
        // 19 digits and a sign need 20 characters.
        Span<char> buffer = stackalloc char[NumberText.MaxInt64Chars];
        int n = NumberText.Format(value, buffer);
        Assert.Equal(value.ToString(CultureInfo.InvariantCulture), buffer[..n].ToString());
    }

    [Fact]
    public void Plain_format_refuses_a_short_buffer()
    {
        var buffer = new char[3];
        // -100 needs four characters and must be refused, while -99 fills the three exactly and
        // must be accepted, which pins the limit from both sides.
        Assert.Throws<ArgumentException>(() => NumberText.Format(-100, buffer));
        Assert.Equal(3, NumberText.Format(-99, buffer));
    }

    [Theory]
    [InlineData("en-US", 1234567L, "1,234,567")]
    [InlineData("de-DE", 1234567L, "1.234.567")]
    [InlineData("en-US", -1000L, "-1,000")]
    [InlineData("en-US", 999L, "999")]
    public void Grouped_format_follows_the_culture(string culture, long value, string expected)
    {
        Span<char> buffer = stackalloc char[NumberText.MaxFormattedChars];
        int n = NumberText.FormatGrouped(value, buffer, CultureInfo.GetCultureInfo(culture));
        Assert.Equal(expected, buffer[..n].ToString());
    }

    [Fact]
    public void Without_a_culture_the_current_culture_formats()
    {
        // The current culture outlives the test on its thread, so it is saved here and restored in
        // the finally block even when an assertion fails.
        CultureInfo saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            Span<char> buffer = stackalloc char[NumberText.MaxFormattedChars];
            int n = NumberText.FormatGrouped(12345, buffer);
            Assert.Equal("12.345", buffer[..n].ToString());
            n = NumberText.FormatFixed(12.5, 1, buffer);
            Assert.Equal("12,5", buffer[..n].ToString());
            n = NumberText.FormatFixed(1234.5, 2, buffer, grouped: true);
            Assert.Equal("1.234,50", buffer[..n].ToString());
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void Formatting_allocates_nothing()
    {
        var buffer = new char[NumberText.MaxFormattedChars];
        CultureInfo culture = CultureInfo.GetCultureInfo("en-US");
        // Warm-up: JIT compilation and first-use culture data may allocate, so each formatter runs
        // before the counter is read.
        for (int i = 0; i < 20; i++)
        {
            NumberText.Format(i, buffer);
            NumberText.FormatGrouped(i * 1000, buffer, culture);
            NumberText.FormatFixed(i * 0.1, 1, buffer, false, culture);
        }
        // This counter covers the current thread only, so tests running in parallel do not disturb
        // it. The measured loop must stay on this thread and free of allocating calls, assertions
        // included.
        long before = GC.GetAllocatedBytesForCurrentThread();
        int total = 0;
        for (int i = 0; i < 1000; i++)
        {
            total += NumberText.Format(i * 31, buffer);
            total += NumberText.FormatGrouped(i * 1000L, buffer, culture);
            total += NumberText.FormatFixed(i * 0.1, 1, buffer, false, culture);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(total > 0);
    }
}
