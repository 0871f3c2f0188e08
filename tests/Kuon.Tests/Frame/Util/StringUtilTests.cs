/*
 * Checks the conversion of integers to full-width digits: ZenkakuFromInt yields an empty string
 * for zero and negative numbers, while ZenkakuFromIntOne does write zero as a digit.
 */
using Kuon.Frame.Util;

namespace Kuon.Tests.Frame.Util;

public class StringUtilTests
{
    [Theory]
    [InlineData(205, "\uFF12\uFF10\uFF15")]
    [InlineData(7, "\uFF17")]
    [InlineData(10, "\uFF11\uFF10")]
    [InlineData(0, "")]
    [InlineData(-3, "")]
    [InlineData(int.MaxValue, "２１４７４８３６４７")]
    public void ZenkakuFromInt_writes_full_width_digits(int n, string expected) =>
        Assert.Equal(expected, StringUtil.ZenkakuFromInt(n));

    [Theory]
    [InlineData(0, "０")]
    [InlineData(9, "９")]
    public void ZenkakuFromIntOne_gives_one_digit(int n, string expected) =>
        Assert.Equal(expected, StringUtil.ZenkakuFromIntOne(n));
}
