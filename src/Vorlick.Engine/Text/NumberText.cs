using System.Globalization;

namespace Vorlick.Engine.Text;

/// <summary>
/// Number formatting into caller buffers, without allocating: lay the result out with
/// <see cref="TextLayout.Layout(ReadOnlySpan{char}, in TextSettings)"/>. Grouped and decimal forms follow
/// a culture (the current one unless given), as the rest of the game's number display does.
/// </summary>
public static class NumberText
{
    /// <summary>Characters enough for any 32-bit integer in plain decimal ("-2147483648").</summary>
    public const int MaxInt32Chars = 11;

    /// <summary>Characters enough for any 64-bit integer in plain decimal.</summary>
    public const int MaxInt64Chars = 20;

    /// <summary>Enough for grouped or decimal forms of any 64-bit value in every culture.</summary>
    public const int MaxFormattedChars = 64;

    /// <summary>Writes the integer in plain decimal digits ('-' for negatives); returns the length.</summary>
    public static int Format(long value, Span<char> destination)
    {
        ulong magnitude = value < 0 ? (ulong)(-(value + 1)) + 1 : (ulong)value;
        int digits = 1;
        for (ulong m = magnitude; m >= 10; m /= 10) digits++;
        int length = digits + (value < 0 ? 1 : 0);
        if (destination.Length < length) throw new ArgumentException("The buffer is too small.", nameof(destination));
        int at = length;
        do
        {
            destination[--at] = (char)('0' + (int)(magnitude % 10));
            magnitude /= 10;
        }
        while (magnitude != 0);
        if (value < 0) destination[0] = '-';
        return length;
    }

    public static int Format(int value, Span<char> destination) => Format((long)value, destination);

    /// <summary>Writes the integer with the culture's digit grouping ("12,345", "12 345", "12.345").</summary>
    public static int FormatGrouped(long value, Span<char> destination, IFormatProvider? culture = null)
    {
        if (!value.TryFormat(destination, out int written, "N0", culture ?? CultureInfo.CurrentCulture))
            throw new ArgumentException("The buffer is too small.", nameof(destination));
        return written;
    }

    /// <summary>Writes the value with a fixed number of decimals (0 to 9), grouped when asked.</summary>
    public static int FormatFixed(double value, int decimals, Span<char> destination, bool grouped = false, IFormatProvider? culture = null)
    {
        if ((uint)decimals > 9) throw new ArgumentOutOfRangeException(nameof(decimals));
        Span<char> format = stackalloc char[2];
        format[0] = grouped ? 'N' : 'F';
        format[1] = (char)('0' + decimals);
        if (!value.TryFormat(destination, out int written, format, culture ?? CultureInfo.CurrentCulture))
            throw new ArgumentException("The buffer is too small.", nameof(destination));
        return written;
    }
}
