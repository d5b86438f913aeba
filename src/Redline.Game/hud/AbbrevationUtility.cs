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

        /// <summary>Diamond amounts below this are written out with two decimals.</summary>
        public const float PlainGemLimit = 10_000f;
        static readonly string[] GemSuffixes = ["K", "M", "B", "T"];

        /// <summary>
        /// A diamond amount for a label, with a point and two decimals: 1234.5 is "1234.50", 12345 is
        /// "12.35K"; K, M, B, T, and past them "1.23e15", so no balance or price outgrows its box.
        /// </summary>
        public static string AbbreviateGems(float v)
        {
            if (float.IsNaN(v)) return "0.00";
            float abs = MathF.Abs(v);
            if (abs < PlainGemLimit) return v.ToString("0.00", CultureInfo.InvariantCulture);
            double d = v;
            double scale = 1000d;
            for (int i = 0; i < GemSuffixes.Length; i++, scale *= 1000d)
            {
                // The suffix whose quotient stays below 1000 once rounded, so 999999 is "1000.00K" nowhere.
                double q = d / scale;
                if (Math.Abs(Math.Round(q, 2)) < 1000d) return q.ToString("0.00", CultureInfo.InvariantCulture) + GemSuffixes[i];
            }
            // Balances stop at the largest float; an infinite amount is written as that.
            if (double.IsInfinity(d)) d = v > 0 ? float.MaxValue : -float.MaxValue;
            return d.ToString("0.00e0", CultureInfo.InvariantCulture);
        }
    }
}
