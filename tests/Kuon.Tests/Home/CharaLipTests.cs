/*
 * Steps the mouth by hand and compares its opening with worked values. Talk sets the kind of
 * movement and the level, Step moves MouthOpen towards the Target by the given seconds. Text flaps
 * open and close in a fixed time, while a voice level is approached by smoothing.
 */
using Kuon.Engine.Core;
using Kuon.Engine.Platform;
using Kuon.Home;

namespace Kuon.Tests.Home;

public class CharaLipTests
{
    private static CharaLip Lip() => new GameObject("Mouth").AddComponent<CharaLip>();

    [Fact]
    public void A_text_flap_opens_in_its_time_and_closes_again()
    {
        using var s = new HeadlessSession();
        var lip = Lip();
        lip.Talk(CharaLip.OpenType.Text, 1);
        // 0.07 s brings the mouth half way, so a full opening takes 0.14 s, and closing takes the
        // same.
        lip.Step(0.07f);
        Assert.Equal(0.5f, lip.MouthOpen, 3);
        lip.Step(0.07f);
        Assert.Equal(1f, lip.MouthOpen, 3);
        Assert.Equal(0, lip.Target); // reached: the flap turns to close
        lip.Step(0.14f);
        Assert.Equal(0, lip.MouthOpen);
    }

    [Theory]
    [InlineData(0.0f, 0.05f, 0.05f)] // a small step: slow
    [InlineData(0.0f, 0.2f, 0.15f)] // within a quarter
    [InlineData(0.0f, 1.0f, 0.4f)] // opening wide: fast
    [InlineData(1.0f, 0.0f, 0.25f)] // closing wide
    public void A_voice_level_is_followed_by_smoothing_that_depends_on_the_gap(float from, float to, float s)
    {
        // The new value is to * s + current * (1 - s). From 0 to 0.2 with s = 0.15 one step gives
        // 0.03; from 1 to 0 with s = 0.25 it leaves about 0.75.
        using var session = new HeadlessSession();
        var lip = Lip();
        if (from > 0)
        {
            lip.Talk(CharaLip.OpenType.Voice, from);
            for (int i = 0; i < 200; i++) lip.Step(1f / 60);
            Assert.Equal(from, lip.MouthOpen, 2);
        }
        // Smoothing only comes near its goal, so the expected value starts from the opening really
        // reached.
        float current = lip.MouthOpen;
        lip.Talk(CharaLip.OpenType.Voice, to);
        lip.Step(1f / 60);
        float expected = to * s + current * (1 - s);
        Assert.Equal(expected < 0.001f ? 0 : expected, lip.MouthOpen, 4);
    }

    [Fact]
    public void A_closing_voice_snaps_shut_below_a_thousandth_and_the_mouth_then_rests()
    {
        using var s = new HeadlessSession();
        var lip = Lip();
        lip.Talk(CharaLip.OpenType.Voice, 0.02f);
        for (int i = 0; i < 400; i++) lip.Step(1f / 60);
        lip.Talk(CharaLip.OpenType.Voice, 0);
        // The step limit keeps a mouth that never reaches exactly 0 from looping for ever.
        for (int i = 0; i < 400 && lip.MouthOpen > 0; i++) lip.Step(1f / 60);
        Assert.Equal(0, lip.MouthOpen);
        s.Step(3);
        Assert.Equal(0, lip.MouthOpen);
    }
}
