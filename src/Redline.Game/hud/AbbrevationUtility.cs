using System.Globalization;

namespace Redline;

public partial class UIManager
{
    /// <summary>Short money texts: 1234567 → "1.23M".</summary>
    public static class AbbrevationUtility
    {
        /// <summary>Thresholds and suffixes, sorted by threshold.</summary>
        public static readonly SortedList<long, string> abbrevations = new()
        {
            { 1000, "K" },
            { 1000000, "M" },
            { 1000000000, "B" },
        };

        /// <summary>
        /// The largest threshold not above |n| picks the suffix (before rounding, so 999999 is "1000.00K");
        /// the quotient is exact decimal, rounded halves away from zero, with the locale's separator.
        /// </summary>
        public static string AbbreviateNumber(long n, string format) => AbbreviateNumber(n, format, CultureInfo.CurrentCulture);

        public static string AbbreviateNumber(long n, string format, IFormatProvider culture)
        {
            // |long.MinValue| does not fit a long; a decimal holds it.
            decimal abs = Math.Abs((decimal)n);
            var keys = abbrevations.Keys;
            for (int i = keys.Count - 1; i >= 0; i--)
            {
                long k = keys[i];
                if (abs >= k)
                    return ((decimal)n / k).ToString(format, culture) + abbrevations.Values[i];
            }
            return n.ToString(CultureInfo.InvariantCulture);
        }
    }
}
