/*
 * Tests how EffectSystem puts a home effect into a holder and then switches parts of it.
 * PlayHomeEffect comes first, as it creates the effect and sets NowTag; the calls for weather,
 * cool time, time mask and microphone then act only if the current effect is one they serve. Those
 * parts are child objects found by names such as time_mask, rain or cool_time. The weather type is
 * static, so tests reach it through the class and not through the rig's instance.
 */
using System.Numerics;
using DataTag = Kuon.Data.Master.EffectInfo.Data.Tag;
using TouchTag = Kuon.Data.Master.EffectInfo.TouchData.Tag;
using Four = Kuon.Frame.Effects.EffectSystem.EffectFourType;
using Kuon.Data.Master;
using Kuon.Data.Records;
using Kuon.Engine.Core;
using Kuon.Engine.Effects;
using Kuon.Frame.Effects;

namespace Kuon.Tests.Frame.Effects;

public class EffectSystemTests
{
    /// <summary>
    /// The record is changed through setup because the tags are read once the rig initialises the
    /// service; changing it after construction would come too late for this check.
    /// </summary>
    [Fact]
    public void The_service_starts_from_the_saved_effects_and_reads_the_table()
    {
        using var rig = new EffectRig(setup: s => { s.UserData.HomeEffectId = Kuon.Data.Master.EffectInfo.DataTag.Tag.Sakura; s.UserData.TouchEffectId = TouchTag.Ex02; });
        Assert.Equal(DataTag.Sakura, rig.Effects.NowTag);
        Assert.Equal(TouchTag.Ex02, rig.Effects.NowTouchTag);
        Assert.Equal(EffectRig.HomeRows.Length, rig.Effects.HomeEffectInfo.Count);
        Assert.Equal(Four.None, EffectSystem.WeatherEffectType);
    }

    /// <summary>
    /// Covers replacing one effect by another, clearing with None, and a tag that the table does
    /// not hold, which clears the holder just as None does.
    /// </summary>
    [Fact]
    public void A_home_effect_replaces_the_holder_content_and_none_clears_it()
    {
        using var rig = new EffectRig();
        rig.Effects.PlayHomeEffect(rig.Holder, DataTag.Sakura);
        Assert.Equal(DataTag.Sakura, rig.Effects.NowTag);
        Assert.Equal("Sakura", Assert.Single(rig.Shown).Name);
        rig.Effects.PlayHomeEffect(rig.Holder, DataTag.Forest);
        // The step lets the removal of the previous effect complete before the holder is counted.
        rig.Session.Step();
        Assert.Equal("Forest", Assert.Single(rig.Shown).Name);
        // Two reads give the same object, so an entry can be compared by reference.
        Assert.Same(rig.Effects.EffectData[DataTag.Forest], rig.Effects.EffectData[DataTag.Forest]);
        rig.Effects.PlayHomeEffect(rig.Holder, DataTag.None);
        rig.Session.Step();
        Assert.Empty(rig.Shown);
        Assert.Equal(DataTag.None, rig.Effects.NowTag);
        rig.Effects.PlayHomeEffect(rig.Holder, DataTag.Sakura);
        rig.Effects.PlayHomeEffect(rig.Holder, (DataTag)12345); // not in the table: as none
        rig.Session.Step();
        Assert.Empty(rig.Shown);
    }

    /// <summary>
    /// The load has to be tried before the holder is emptied, or Sakura would be gone with nothing
    /// in its place. NowTag keeps naming what is on screen; a tag missing from the table, in
    /// contrast, clears.
    /// </summary>
    [Fact]
    public void An_effect_whose_asset_is_missing_leaves_the_current_one_and_its_tag()
    {
        using var rig = new EffectRig();
        rig.Effects.PlayHomeEffect(rig.Holder, DataTag.Sakura);
        rig.Effects.PlayHomeEffect(rig.Holder, DataTag.Hanabi);
        rig.Session.Step();
        Assert.Equal("Sakura", Assert.Single(rig.Shown).Name);
        Assert.Equal(DataTag.Sakura, rig.Effects.NowTag);
    }

    /// <summary>
    /// The date comes from the session clock, and month and day must both match: 7/7 adds Tanabata
    /// and 12/11 adds Lilac. The null rows share just one half with such a day or swap the halves,
    /// as 11/1 and 1/11 do. The extra effect is added after the current one and leaves NowTag
    /// alone.
    /// </summary>
    [Theory]
    [InlineData(7, 7, "Tanabata")]
    [InlineData(12, 11, "Lilac")]
    [InlineData(12, 1, null)]
    [InlineData(1, 7, null)]
    [InlineData(11, 1, null)]
    [InlineData(1, 11, null)]
    public void The_date_effects_come_over_the_current_effect_on_their_days(int month, int day, string? added)
    {
        using var rig = new EffectRig(new DateTime(2026, month, day, 8, 0, 0));
        rig.Effects.PlayHomeEffect(rig.Holder, DataTag.Sakura);
        rig.Effects.EventEffect(rig.Holder, new DateTime(2000, 7, 7)); // the argument is not read
        var names = rig.Shown.Select(g => g.Name).ToList();
        Assert.Equal(added == null ? ["Sakura"] : ["Sakura", added], names);
        Assert.Equal(DataTag.Sakura, rig.Effects.NowTag);
    }

    /// <summary>
    /// The sequence goes into and out of clouds twice and passes through None, which has a group of
    /// its own, so both a group left running and a mask left on would be noticed.
    /// </summary>
    [Fact]
    public void The_weather_effect_shows_one_group_at_a_time_and_its_mask_with_clouds()
    {
        using var rig = new EffectRig();
        rig.Effects.PlayHomeEffect(rig.Holder, DataTag.Weather);
        var fx = Assert.Single(rig.Shown);
        // Maps each weather type to the name of its child object in the effect.
        var groups = new Dictionary<Four, string> { [Four.Sun] = "sunny", [Four.Rain] = "rain", [Four.Cloud] = "cloudy", [Four.Snow] = "snow", [Four.None] = "none" };
        var mask = fx.Find("time_mask")!;
        foreach (var shown in new[] { Four.Sun, Four.Cloud, Four.Rain, Four.None, Four.Snow, Four.Cloud, Four.Sun })
        {
            rig.Effects.SetWeatherEffect(rig.Holder, shown);
            rig.Session.Step();
            foreach (var (type, name) in groups)
            {
                var emitters = EffectRig.Emitters(fx.Find(name)!);
                Assert.NotEmpty(emitters);
                // Each emitter must be both active and emitting, or neither; an active object with
                // a stopped emitter would show nothing new.
                foreach (var e in emitters)
                {
                    Assert.True((type == shown) == e.ActiveSelf, $"{name} {e.Name} when {shown}");
                    Assert.Equal(type == shown, e.GetComponent<ParticleSystem>()!.IsEmitting);
                }
            }
            Assert.Equal(shown == Four.Cloud, mask.ActiveSelf);
        }
    }

    /// <summary>
    /// Forest has neither weather nor cool-time groups in use, so both flags of its emitters must
    /// be the same before and after the calls, and the two checks report false.
    /// </summary>
    [Fact]
    public void Weather_and_cool_time_switches_do_nothing_for_other_effects()
    {
        using var rig = new EffectRig();
        rig.Effects.PlayHomeEffect(rig.Holder, DataTag.Forest);
        var before = EffectRig.Emitters(Assert.Single(rig.Shown)).Select(e => (e.ActiveSelf, e.GetComponent<ParticleSystem>()!.IsEmitting)).ToList();
        rig.Effects.SetWeatherEffect(rig.Holder, Four.Rain);
        rig.Effects.SetExEffect(rig.Holder, true);
        var after = EffectRig.Emitters(Assert.Single(rig.Shown)).Select(e => (e.ActiveSelf, e.GetComponent<ParticleSystem>()!.IsEmitting)).ToList();
        Assert.Equal(before, after);
        Assert.False(rig.Effects.CheckWeatherEffect());
        Assert.False(rig.Effects.CheckExEffect());
    }

    /// <summary>
    /// Unlike the weather groups, the outgoing group is not deactivated: it stops emitting but
    /// stays active, so the particles already in the air live out their time while the other group
    /// starts.
    /// </summary>
    [Fact]
    public void The_cool_time_effect_fades_one_group_out_and_the_other_in()
    {
        using var rig = new EffectRig();
        rig.Effects.PlayHomeEffect(rig.Holder, DataTag.Alone);
        var fx = Assert.Single(rig.Shown);
        var wait = EffectRig.Emitters(fx.Find("wait_time")!).Select(e => e.GetComponent<ParticleSystem>()!).ToList();
        var cool = EffectRig.Emitters(fx.Find("cool_time")!).Select(e => e.GetComponent<ParticleSystem>()!).ToList();
        rig.Effects.SetExEffect(rig.Holder, false);
        Assert.All(wait, p => Assert.True(p.IsEmitting));
        Assert.All(cool, p => Assert.False(p.IsEmitting));
        // Two seconds let the waiting group build up particles; without them the count after the
        // switch could be 0 and the fade could not be seen.
        rig.Session.StepSeconds(2);
        rig.Effects.SetExEffect(rig.Holder, true);
        Assert.All(wait, p => { Assert.False(p.IsEmitting); Assert.True(p.GameObject.ActiveSelf); Assert.True(p.ParticleCount > 0); });
        Assert.All(cool, p => Assert.True(p.IsEmitting));
    }

    /// <summary>
    /// The mask belongs to the effect on screen. After the change to Cloudy a reference kept from
    /// Forest would point at a removed object, so the mask has to be looked up again.
    /// </summary>
    [Fact]
    public void The_time_mask_follows_the_interface_for_effects_that_have_one()
    {
        using var rig = new EffectRig();
        rig.Effects.PlayHomeEffect(rig.Holder, DataTag.Forest);
        var mask = Assert.Single(rig.Shown).Find("time_mask")!;
        Assert.True(rig.Effects.CheckTimeMaskEffect());
        rig.Effects.ChangeTimeMaskEffect(rig.Holder, false);
        Assert.False(mask.ActiveSelf);
        rig.Effects.ChangeTimeMaskEffect(rig.Holder, true);
        Assert.True(mask.ActiveSelf);

        rig.Effects.PlayHomeEffect(rig.Holder, DataTag.Cloudy); // a new effect: its own mask is found
        rig.Session.Step();
        var cloudyMask = Assert.Single(rig.Shown).Find("time_mask")!;
        rig.Effects.ChangeTimeMaskEffect(rig.Holder, false);
        Assert.False(cloudyMask.ActiveSelf);
    }

    /// <summary>
    /// For the weather effect, true is not enough to show the mask: it also takes clouds. Under
    /// clouds the mask follows the argument, and under sun it stays off even when true is passed.
    /// </summary>
    [Fact]
    public void The_weather_mask_follows_the_interface_only_while_clouds_are_shown()
    {
        using var rig = new EffectRig();
        rig.Effects.PlayHomeEffect(rig.Holder, DataTag.Weather);
        var mask = Assert.Single(rig.Shown).Find("time_mask")!;
        // ChangeTimeMaskEffect is given no weather type, so the static one is set together with
        // the group that is shown.
        EffectSystem.WeatherEffectType = Four.Cloud;
        rig.Effects.SetWeatherEffect(rig.Holder, Four.Cloud);
        rig.Effects.ChangeTimeMaskEffect(rig.Holder, false);
        Assert.False(mask.ActiveSelf);
        rig.Effects.ChangeTimeMaskEffect(rig.Holder, true);
        Assert.True(mask.ActiveSelf);
        EffectSystem.WeatherEffectType = Four.Sun;
        rig.Effects.SetWeatherEffect(rig.Holder, Four.Sun);
        rig.Effects.ChangeTimeMaskEffect(rig.Holder, true);
        Assert.False(mask.ActiveSelf);
    }

    /// <summary>
    /// Keeps the levels in the order received, so the test can see which of them got through.
    /// </summary>
    private sealed class Microphone : IHomeEffectSound
    {
        public readonly List<float> Levels = new();
        public void SetVolume(float level) => Levels.Add(level);
    }

    /// <summary>
    /// Only 0.3 gets through. Changing to Sakura drops the registration, and registering again
    /// under Sakura has no effect, so 0.6 goes nowhere.
    /// </summary>
    [Fact]
    public void The_microphone_level_reaches_the_sound_effect_only_while_it_is_shown()
    {
        using var rig = new EffectRig();
        var mic = new Microphone();
        rig.Effects.PlayHomeEffect(rig.Holder, DataTag.Sound);
        rig.Effects.SetEffectSound(mic);
        rig.Effects.SetVolume(0.3f);
        rig.Effects.PlayHomeEffect(rig.Holder, DataTag.Sakura); // forgets the registration
        rig.Effects.SetEffectSound(mic);
        rig.Effects.SetVolume(0.6f);
        Assert.Equal([0.3f], mic.Levels);
    }

    /// <summary>
    /// If the four types are equally likely, the chance that 400 draws miss a given one is 0.75 to
    /// the power of 400, far too small to make the test unsteady. Sorting the set compares it in
    /// enum order.
    /// </summary>
    [Fact]
    public void A_random_weather_is_never_none()
    {
        using var rig = new EffectRig();
        var seen = Enumerable.Range(0, 400).Select(_ => EffectSystem.ChoiceWeatherEffectTag()).ToHashSet();
        Assert.Equal([Four.Sun, Four.Rain, Four.Cloud, Four.Snow], seen.Order());
    }
}
