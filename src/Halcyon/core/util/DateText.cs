using System.Globalization;

namespace Halcyon.Utilities;

/// <summary>
/// The one text form of stored moments: the en-US general date and time ("3/4/2025 3:06:07 PM"),
/// written and read the same whatever the device's culture, so a player who switches language
/// keeps every timer. The text carries no zone; each key says whether it holds local or UTC time.
/// </summary>
public static class DateText
{
    /// <summary>The stored default: midnight at the start of year 1, a moment long past.</summary>
    public const string Default = "1/1/1 12:00:00 AM";

    // Spelled out rather than taken from the en-US culture data, whose time separator before
    // AM/PM differs between ICU versions.
    private const string Pattern = "M/d/yyyy h:mm:ss tt";

    public static string Format(DateTime moment) => moment.ToString(Pattern, CultureInfo.InvariantCulture);

    /// <summary>
    /// Reads a text written by <see cref="Format"/>; a year of fewer than four digits is that year, as in
    /// <see cref="Default"/>. The moment is held to the range the date rules reckon with (<see cref="WallTime.Stored"/>).
    /// </summary>
    public static bool TryParse(string? text, out DateTime moment)
    {
        moment = default;
        if (string.IsNullOrWhiteSpace(text))
            return false;
        string normal = PadYear(text.Trim().Replace('\u202F', ' ').Replace('\u00A0', ' '));
        if (!DateTime.TryParseExact(normal, Pattern, CultureInfo.InvariantCulture, DateTimeStyles.AllowInnerWhite, out moment))
            return false;
        moment = WallTime.Stored(moment);
        return true;
    }

    // "1/1/1 ..." means year 1; the parser's two-digit-year window would make it 2001.
    private static string PadYear(string text)
    {
        int space = text.IndexOf(' ');
        int slash = space < 0 ? -1 : text.LastIndexOf('/', space);
        if (slash < 0)
            return text;
        int digits = space - slash - 1;
        if (digits is < 1 or > 3 || !text.AsSpan(slash + 1, digits).ContainsOnlyDigits())
            return text;
        return string.Concat(text.AsSpan(0, slash + 1), new string('0', 4 - digits), text.AsSpan(slash + 1));
    }

    private static bool ContainsOnlyDigits(this ReadOnlySpan<char> span)
    {
        foreach (char c in span)
        {
            if (!char.IsAsciiDigit(c))
                return false;
        }
        return true;
    }
}
