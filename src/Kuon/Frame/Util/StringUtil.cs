/*
 * Writes numbers with full-width digits, counted up from U+FF10, the full-width zero.
 */
namespace Kuon.Frame.Util;

/// <summary>Full-width digits for numbers shown inside Japanese text.</summary>
public static class StringUtil
{
    public static string ZenkakuFromInt(int num)
    {
        // Zero and negative numbers give an empty text, while 120 gives １２０.
        if (num <= 0) return "";
        var digits = num.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var chars = new char[digits.Length];
        for (int i = 0; i < digits.Length; i++) chars[i] = (char)(0xFF10 + (digits[i] - '0'));
        return new string(chars);
    }

    /// <summary>
    /// Clamps to one digit: 12 gives ９, -3 gives ０.
    /// </summary>
    public static string ZenkakuFromIntOne(int num) => ((char)(0xFF10 + Math.Clamp(num, 0, 9))).ToString();
}
