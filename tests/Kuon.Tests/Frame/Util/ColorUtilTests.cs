/*
 * Checks the colour distances, the hex tag and the packing of HSV against values worked out by
 * hand. HSV parts are bytes from 0 to 255, while Color parts are floats from 0 to 1, and the
 * distances scale them so that results from both stay small numbers.
 */
using Kuon.Engine.Core;
using Kuon.Frame.Util;

namespace Kuon.Tests.Frame.Util;

public class ColorUtilTests
{
    /// <summary>
    /// The hue difference is the smaller of d and 255 - d, so 0 and 255 are the same hue and 127
    /// and 128 lie equally far from 0. Full value difference alone gives 0.7746, the root of 0.6,
    /// and with full saturation difference 1.095, the root of 1.2, so these two weigh 0.6 each.
    /// </summary>
    [Theory]
    [InlineData(0, 100, 100, 255, 100, 100, 0.0)]
    [InlineData(0, 100, 100, 254, 100, 100, 0.0105)]
    [InlineData(0, 100, 100, 127, 100, 100, 1.336)]
    [InlineData(0, 100, 100, 128, 100, 100, 1.336)]
    [InlineData(40, 0, 0, 40, 255, 255, 1.095)]
    [InlineData(40, 0, 0, 40, 0, 255, 0.7746)]
    [InlineData(10, 20, 30, 10, 20, 30, 0.0)]
    public void HSV_distance_wraps_the_hue_and_weights_the_parts(int h1, int s1, int v1, int h2, int s2, int v2, double expected)
    {
        var a = new HSV((byte)h1, (byte)s1, (byte)v1);
        var b = new HSV((byte)h2, (byte)s2, (byte)v2);
        Assert.InRange(ColorUtil.GetHSVDiff_Euc(a, b), expected - 0.0005, expected + 0.0005);
        Assert.Equal(ColorUtil.GetHSVDiff_Euc(a, b), ColorUtil.GetHSVDiff_Euc(b, a));
    }

    /// <summary>
    /// Here 0 and 255 are the farthest apart. The second pair gives 128 / 255 = 0.502, and its
    /// differing saturation and value do not count.
    /// </summary>
    [Fact]
    public void The_hue_only_difference_does_not_wrap()
    {
        Assert.Equal(1f, ColorUtil.GetHSVDiff_Hue(new HSV(0, 0, 0), new HSV(255, 0, 0)), 5);
        Assert.Equal(0.5f, ColorUtil.GetHSVDiff_Hue(new HSV(200, 0, 0), new HSV(72, 9, 9)), 2);
    }

    [Fact]
    public void RGB_distances_ignore_alpha()
    {
        Assert.Equal(1f, ColorUtil.GetColorDiff_Euc(new Color(1, 0, 0, 1), new Color(0, 0, 0, 0)), 5);
        Assert.Equal(MathF.Sqrt(3), ColorUtil.GetColorDiff_Euc(Color.White, Color.Black), 5);
        // The squared differences are weighted 0.3 for red and 0.59 for green; white against black
        // gives 1, which leaves 0.11 for blue.
        Assert.Equal(MathF.Sqrt(0.3f), ColorUtil.GetColorDiff_EucWeight(Color.Red, Color.Black), 5);
        Assert.Equal(MathF.Sqrt(0.59f), ColorUtil.GetColorDiff_EucWeight(Color.Green, Color.Black), 5);
        Assert.Equal(1f, ColorUtil.GetColorDiff_EucWeight(Color.White, Color.Black), 5);
    }

    /// <summary>
    /// Parts are rounded, not cut off: 0.5 x 255 = 127.5 becomes 128, or 80 in hex. Alpha comes
    /// last.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, 1, "FF0000FF")]
    [InlineData(0, 0, 0, 0, "00000000")]
    [InlineData(0.5f, 1, 0.2f, 0.5f, "80FF3380")]
    public void ToTag_is_eight_upper_case_hex_digits(float r, float g, float b, float a, string expected) =>
        Assert.Equal(expected, new Color(r, g, b, a).ToTag());

    [Fact]
    public void HSV_packs_hue_saturation_value()
    {
        Assert.Equal(255u, HSV.White.Pack());
        Assert.Equal(0x010203u, new HSV(1, 2, 3).Pack());
        Assert.Equal(new HSV(200, 100, 50), HSV.Unpack(new HSV(200, 100, 50).Pack()));
    }
}
