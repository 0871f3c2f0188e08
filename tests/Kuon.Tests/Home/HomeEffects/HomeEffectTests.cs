/*
 * Exercises the effect layer of the home: which effects a holder loads, what the home shows from
 * the save, the date and the weather, how the moon swings, and how microphone samples drive
 * particles. Scene tests write a save through Home, let the home load, then read
 * h.Scene.HomeEffect and the shared EffectSystem.Instance. The weather tests also go through
 * static state, WeatherEffectType and WeatherConnectEvent, so they set or measure a known value
 * before acting. The moon's angle maths and the sample arithmetic are checked without a scene
 * where a bare object is enough.
 */
using Kuon.Data.Records;
using Kuon.Engine.Core;
using Kuon.Engine.Effects;
using Kuon.Frame.Effects;
using Kuon.Home.Effects;
using Kuon.TestSupport;
using Kuon.Weather;
using Kind = Kuon.Data.Master.ProductInfo.Item.Contains;
using Tag = Kuon.Data.Master.EffectInfo.Data.Tag;
using SavedTag = Kuon.Data.Master.EffectInfo.DataTag.Tag;

namespace Kuon.Tests.Home.HomeEffects;

public class HomeEffectTests
{
    /// <summary>
    /// The harness is built without waiting so that the clock can be set before the home loads; a
    /// date effect is chosen during that load, so a later change would come too late. Unlike the
    /// harness's own now parameter, this leaves FollowFrames as it is.
    /// </summary>
    private static HomeHarness Home(Action<SaveData>? setup = null, DateTime? now = null)
    {
        var h = new HomeHarness(setup, wait: false);
        if (now is { } at) h.Session.Clock.Now = at;
        h.WaitForHome();
        return h;
    }

    /// <summary>
    /// Adds an unlock key per effect id to the save being prepared. Choosing an effect in
    /// HomeEffectId does not make it held, so a test that wants it shown needs both.
    /// </summary>
    private static void Hold(SaveData d, params int[] effects)
    {
        foreach (var e in effects) d.ProductData.AddItemUnlockKey(Kind.Effect, e);
    }

    /// <summary>
    /// Names of the live child effects, in sibling order. Children waiting for destruction are
    /// still in the hierarchy, so they are filtered out or a replaced effect would be counted
    /// beside its successor.
    /// </summary>
    private static string[] Shown(HomeEffect h) =>
        h.Transform.Children.Where(c => !c.GameObject.DestroyPending && !c.GameObject.IsDestroyed).Select(c => c.GameObject.Name).ToArray();

    /// <summary>
    /// None loads nothing, SaveData loads the saved Weather row (90110), and Have loads the held
    /// rows. 90000 is held in the setup too, yet it is missing from the Have result because it is
    /// the empty effect.
    /// </summary>
    [Theory]
    [InlineData(EffectSystem.LoadType.None, new int[0])]
    [InlineData(EffectSystem.LoadType.SaveData, new[] { 90110 })]
    [InlineData(EffectSystem.LoadType.Have, new[] { 90010, 90110, 90130 })]
    public void A_holder_loads_the_effects_of_its_load_type_held_ones_only_and_never_the_empty_one(EffectSystem.LoadType type, int[] loaded)
    {
        using var h = Home(d =>
        {
            Hold(d, 90000, 90010, 90110, 90130);
            d.UserData.HomeEffectId = SavedTag.Weather;
        });
        // The home has already loaded with its own holder, so this second one also shows that
        // EffectData afterwards reflects the latest build: the None case must end up empty.
        var holder = HomeEffect.Build(h.Scene.Transform, type);
        // The tag comes from the save and is the same for each load type, even when no row was
        // loaded for it.
        Assert.Equal(90110, holder.Tag);
        Assert.Equal(loaded, EffectSystem.Instance!.EffectData.Keys.Select(k => (int)k).Order().ToArray());
    }

    /// <summary>
    /// The setup adds no effect keys, so a result equal to the whole table without None shows that
    /// All does not filter by what is held.
    /// </summary>
    [Fact]
    public void Load_type_all_loads_every_row()
    {
        using var h = Home();
        HomeEffect.Build(h.Scene.Transform, EffectSystem.LoadType.All);
        var es = EffectSystem.Instance!;
        Assert.Equal(es.HomeEffectInfo.Keys.Where(k => k != Tag.None).Order(), es.EffectData.Keys.Order());
    }

    [Fact]
    public void The_home_plays_the_saved_effect_behind_her_and_the_date_effect_of_7_July_over_it()
    {
        // Sakura is held and saved; Tanabata is neither, and comes from the clock alone.
        using var h = Home(d => { Hold(d, 90010); d.UserData.HomeEffectId = SavedTag.Sakura; }, new DateTime(2026, 7, 7, 20, 0, 0));
        var effect = h.Scene.HomeEffect!;
        // Order matters here: the later sibling is drawn over the earlier one, so the date effect
        // must come second.
        Assert.Equal(["Sakura", "Tanabata"], Shown(effect));
        // The date effect is an addition: the current tag stays the saved one.
        Assert.Equal(Tag.Sakura, EffectSystem.Instance!.NowTag);
        // over the room, behind the character
        var order = h.Scene.Transform.Children.Select(c => c.GameObject.Name).ToList();
        Assert.True(order.IndexOf("Room") < order.IndexOf("HomeEffect") && order.IndexOf("HomeEffect") < order.IndexOf("Character"));
    }

    /// <summary>
    /// 90999 has a key in neither table nor save, while 90010 is a real row (Sakura) that the save
    /// does not hold. Both must end in NoEffect, with a log line telling the two causes apart.
    /// </summary>
    [Theory]
    [InlineData(90999, false, "has no effect row")]
    [InlineData(90010, false, "is not held")]
    public void A_saved_effect_without_a_row_or_a_key_shows_nothing_is_logged_and_the_home_loads(int saved, bool held, string said)
    {
        // Created before the home, because the message is written while the home loads.
        using var log = new LogCapture();
        using var h = Home(d =>
        {
            if (held) Hold(d, saved);
            d.UserData.HomeEffectId = (SavedTag)saved;
        });
        Assert.Equal(HomeEffect.NoEffect, h.Scene.HomeEffect!.Tag);
        Assert.Empty(Shown(h.Scene.HomeEffect));
        Assert.Contains(log.Lines, l => l.Contains($"home effect {saved} {said}", StringComparison.Ordinal));
    }

    /// <summary>
    /// A refresh needs both an hourly forecast and the weather effect as the saved one; each false
    /// row breaks one of these conditions.
    /// </summary>
    [Theory]
    [InlineData(SavedTag.Weather, WeatherConnect.ConnectType.Hourly, true)]
    [InlineData(SavedTag.Weather, WeatherConnect.ConnectType.Daily, false)]
    [InlineData(SavedTag.Weather, WeatherConnect.ConnectType.Weekly, false)]
    [InlineData(SavedTag.Sakura, WeatherConnect.ConnectType.Hourly, false)]
    public void Only_a_new_hourly_forecast_refreshes_and_only_the_weather_effect(SavedTag saved, WeatherConnect.ConnectType type, bool refreshed)
    {
        using var h = Home(d => { Hold(d, 90010, 90110); d.UserData.HomeEffectId = saved; });
        var effect = h.Scene.HomeEffect!;
        // A copy of the current children, since the list would otherwise change with the effect
        // being watched.
        var before = effect.Transform.Children.ToArray();
        // Snow is a marker that the real weather here cannot produce: a refresh recomputes the
        // value to None, and without a refresh Snow stays.
        EffectSystem.WeatherEffectType = EffectSystem.EffectFourType.Snow;
        WeatherConnect.WeatherConnectEvent.Invoke(new WeatherConnect.ConnectEventData { ConnType = type });
        // without a forecast for the first area the weather is "none"
        Assert.Equal(refreshed ? EffectSystem.EffectFourType.None : EffectSystem.EffectFourType.Snow, EffectSystem.WeatherEffectType);
        // Compares the child objects themselves, not their names. A refresh replaces the weather
        // child, so the live children differ from the copy even if the new one has the same name.
        Assert.Equal(refreshed, !effect.Transform.Children.Where(c => !c.GameObject.DestroyPending).SequenceEqual(before));
    }

    /// <summary>
    /// The event is static and outlives a scene, so a home that subscribed on each load without
    /// removing its listener would raise the count with every return.
    /// </summary>
    [Fact]
    public void The_weather_listener_is_one_however_often_the_home_loads()
    {
        using var h = Home();
        // The baseline is taken after the first home load and so includes that home's listener.
        int once = WeatherConnect.WeatherConnectEvent.ListenerCount;
        for (int i = 0; i < 3; i++)
        {
            var scenes = Kuon.Frame.Scenes.SceneSystem.Instance!;
            scenes.Load(Kuon.Frame.Scenes.SceneSystem.Type.SCENE, Kuon.Home.GameScene.ShopSceneName);
            // The shop has to be fully loaded before going back, so that each round really leaves
            // the home and builds it anew.
            Assert.True(h.Rig.StepUntil(() => h.Rig.Loaded(Kuon.Home.GameScene.ShopSceneName), 600));
            scenes.Load(Kuon.Frame.Scenes.SceneSystem.Type.SCENE, Kuon.Home.GameScene.SceneName);
            h.WaitForHome();
        }
        Assert.Equal(once, WeatherConnect.WeatherConnectEvent.ListenerCount);
    }

    /// <summary>
    /// Needs two keys: the effect key to show the weather, and the weather function key for the
    /// comment choices checked below.
    /// </summary>
    [Fact]
    public void The_weather_effect_at_the_home_load_takes_the_current_weather_and_sets_the_weather_comments()
    {
        using var h = Home(d =>
        {
            Hold(d, 90110);
            d.ProductData.AddItemUnlockKey(Kind.Function, HomeEffect.WeatherFunctionKey);
            d.UserData.HomeEffectId = SavedTag.Weather;
        });
        Assert.Equal(EffectSystem.EffectFourType.None, EffectSystem.WeatherEffectType);
        Assert.True(WeatherChecker.Instance.ChoiceHightouchComment);
        Assert.True(WeatherChecker.Instance.ChoiceTommorowComment);
        Assert.Equal(["Weather"], Shown(h.Scene.HomeEffect!));
    }

    // ---- the moon

    [Theory]
    [InlineData(0f, -169f)]
    [InlineData(15377f, -194.5f)]
    [InlineData(30760f, -138f)]
    [InlineData(38800f, -153.5f)]
    [InlineData(46790f, -169.0166f)]
    public void The_moon_swings_by_its_keys_and_wraps_without_a_jump(float frame, float angle)
    {
        // The angle is linear between keys. From -169 at frame 0 to -194.5 at 15377 it falls about
        // 0.00166 per frame; with a cycle of 46780, frame 46790 wraps to 10 and gives -169.0166,
        // continuing the swing from its start.
        var keys = new HomeEffect_haloween_moon().data;
        Assert.Equal(angle, HomeEffect_haloween_moon.AngleAt(HomeEffect_haloween_moon.Wrap(frame, keys), keys), 2);
    }

    [Fact]
    public void The_moon_of_the_halloween_effect_turns_with_the_frames_and_wraps_after_its_cycle()
    {
        using var h = Home(d => { Hold(d, 90120); d.UserData.HomeEffectId = SavedTag.Halloween; });
        var moon = h.Scene.HomeEffect!.GameObject.GetComponentInChildren<HomeEffect_haloween_moon>()!;
        Assert.NotNull(moon);
        // One decimal of tolerance covers the few frames the moon has already turned while the
        // home was loading.
        Assert.Equal(-169f, Normal(moon.Transform.LocalEulerAngles.Z), 1);
        // Placed one frame before the end of the cycle, so two steps cross it. Without the wrap
        // the counter would stand above 46780 instead of near 0.
        moon.nowframe = 46780 - 1;
        h.Session.Step(2);
        Assert.InRange(moon.nowframe, 0, 2);
        Assert.Equal(-169f, Normal(moon.Transform.LocalEulerAngles.Z), 1);
    }

    /// <summary>
    /// Brings an angle into the range from -360 up to but not including 0, the range the keys are
    /// written in. The transform may report -169 as 191: 191 stays 191 after the modulo, and minus
    /// 360 gives -169.
    /// </summary>
    private static float Normal(float degrees) => (degrees % 360 + 360) % 360 - 360;

    /// <summary>A rectangle's bounds on the screen, whatever canvas it is on.</summary>
    private static Kuon.Engine.UI.Rect OnScreen(Kuon.Engine.UI.RectTransform rt)
    {
        // The moon and the controls may be on different canvases, so corners are converted through
        // each rectangle's own canvas before they are compared.
        var canvas = rt.GameObject.GetComponentInParent<Kuon.Engine.UI.Canvas>()!;
        var p = rt.GetWorldCorners().Select(c => Kuon.Engine.UI.RectTransformUtility.WorldToScreenPoint(canvas, c)).ToArray();
        // Minimum and maximum over the corners give an upright box around a rotated rectangle, so
        // a turned moon counts as somewhat larger than it is.
        float x0 = p.Min(v => v.X), x1 = p.Max(v => v.X), y0 = p.Min(v => v.Y), y1 = p.Max(v => v.Y);
        return new Kuon.Engine.UI.Rect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that merely share an edge do not overlap.
    /// </summary>
    private static bool Overlap(Kuon.Engine.UI.Rect a, Kuon.Engine.UI.Rect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    [Fact]
    public void The_moon_swings_clear_of_the_home_s_controls()
    {
        using var h = Home(d => { Hold(d, 90120); d.UserData.HomeEffectId = SavedTag.Halloween; });
        var rig = new Kuon.Tests.Home.Interface.InterfaceRig(h);
        var moon = h.Scene.HomeEffect!.GameObject.GetComponentInChildren<HomeEffect_haloween_moon>()!;
        var body = moon.GameObject.Find("moon_body")!.RectTransform!;
        // Measured once, before the loop, as turning the moon does not move the controls. Single
        // also fails the test if there is not exactly one sync panel, counting inactive ones.
        var controls = new[] { "Bars/AlarmBar/Rail/Target/Tab", "Bars/ExtentionBar/Rail/Target/Tab", "Bars/HighTouchBar/Rail/Target/Tab",
            "Header", "VoiceWordsButton", "Clock/Plate" }
            .Select(p => (p, OnScreen(rig.Find(p).RectTransform!)))
            .Append(("the sync panel", OnScreen(Kuon.Engine.Core.EngineObject.FindObjectsOfType<Kuon.Home.Reactions.HomeSync>(true).Single().GameObject.RectTransform!)))
            .ToList();
        // The angle is written straight to the transform and no frame is stepped before measuring,
        // so the moon's own update cannot overwrite it.
        foreach (var key in moon.data)
        {
            moon.Transform.LocalEulerAngles = new System.Numerics.Vector3(0, 0, key.angle);
            var at = OnScreen(body);
            foreach (var (name, rect) in controls)
                Assert.False(Overlap(at, rect), $"at {key.angle}° the moon ({at}) lies under {name} ({rect})");
        }
    }

    // ---- the microphone's effect

    private static (HomeEffect_sound sound, ParticleSystem ps) Sound(Transform parent)
    {
        var go = new GameObject("Sound", parent);
        var ps = go.AddComponent<ParticleSystem>();
        // Points each parameter at the one particle system, so that whatever a parameter controls
        // can be read back from ps.
        var sound = go.AddComponent<HomeEffect_sound>(s => { foreach (var p in s.Parameter) p.particle = ps; });
        return (sound, ps);
    }

    /// <summary>
    /// The rows fit levels 0.01 to 0.4 mapped onto speeds 10 to 13: (0.205 - 0.01) / 0.39 = 0.5
    /// gives 11.5. Levels outside the range are clamped, 0.5 to 13 and 0.005 to 10.
    /// </summary>
    [Theory]
    [InlineData(0.205f, 11.5f)]
    [InlineData(0.5f, 13f)]
    [InlineData(0.005f, 10f)]
    public void Every_tenth_sample_sets_the_start_speed_from_the_level(float level, float speed)
    {
        using var h = Home();
        var (sound, ps) = Sound(h.Scene.Transform);
        // 99 lies outside the 10 to 13 the level can produce, so any early write would show.
        ps.StartSpeed = 99;
        for (int i = 0; i < 9; i++)
        {
            sound.SetVolume(level);
            Assert.Equal(99f, ps.StartSpeed.Constant);
        }
        // The tenth sample applies the level and sets the counter back to 0.
        sound.SetVolume(level);
        Assert.Equal(speed, ps.StartSpeed.Constant, 3);
        Assert.Equal(0, sound.volumecount);
    }

    [Fact]
    public void The_count_of_samples_goes_round_and_never_grows()
    {
        // A bare component with no particle system assigned: the counter has to work without one.
        // 1,000,005 samples are 100,000 full rounds of ten and a remainder of 5.
        var sound = new HomeEffect_sound();
        for (int i = 0; i < 1_000_005; i++) sound.SetVolume(0.1f);
        Assert.Equal(5, sound.volumecount);
    }

    /// <summary>
    /// With minimum 0.5 and maximum 0.2 a level of 0.3 already gives 1, so in a reversed range the
    /// minimum is not the threshold. NaN counts as silence (0) and infinity as full level (1).
    /// </summary>
    [Theory]
    [InlineData(0.4f, 0.4f, 0.39f, 0f)]
    [InlineData(0.4f, 0.4f, 0.4f, 1f)]
    [InlineData(0.5f, 0.2f, 0.1f, 0f)]
    [InlineData(0.5f, 0.2f, 0.3f, 1f)]
    [InlineData(0.01f, 0.4f, float.NaN, 0f)]
    [InlineData(0.01f, 0.4f, float.PositiveInfinity, 1f)]
    public void A_range_without_width_is_a_threshold_and_no_level_gives_a_particle_no_number(float min, float max, float level, float t)
    {
        var p = new HomeEffect_sound.EffectSoundParameter(true, HomeEffect_sound.ParameterName.StartSpeed, 10, 13) { VolumeMin = min, VolumeMax = max };
        Assert.Equal(t, HomeEffect_sound.Position(p, level));
        // A non-finite level must not reach the particle system, so the mapped value is checked as
        // well as the position.
        Assert.True(float.IsFinite(HomeEffect_sound.ValueAt(p, level)));
    }

    [Fact]
    public void The_effect_service_passes_samples_only_while_the_microphone_effect_is_the_home_effect()
    {
        using var h = Home(d => { Hold(d, 90130, 90010); d.UserData.HomeEffectId = SavedTag.Sound; });
        var es = EffectSystem.Instance!;
        var sound = h.Scene.HomeEffect!.GameObject.GetComponentInChildren<HomeEffect_sound>()!;
        Assert.Same(sound, es.Sound);
        var ps = sound.Parameter[0].particle!;
        var was = ps.RateOverTime;
        // Ten samples make one write; 0.4 is the top of the level range.
        for (int i = 0; i < 10; i++) es.SetVolume(0.4f);
        Assert.Equal(40f, ps.RateOverTime); // the file's own range: 3 to 40

        // another effect shows: the samples go nowhere, though the old effect still registered itself
        var other = GameObject.CreateUI("Other", h.Scene.Transform);
        es.PlayHomeEffect(other.Transform, Tag.Sakura);
        // Registering the old component again shows that the current effect tag decides, not
        // whether a sound component is registered.
        es.SetEffectSound(sound);
        // A level of 0.4 would write 40, so 7 surviving means that no sample arrived. Twenty
        // samples contain a tenth one wherever the counter stood.
        ps.RateOverTime = 7;
        for (int i = 0; i < 20; i++) es.SetVolume(0.4f);
        Assert.Equal(7f, ps.RateOverTime);
    }
}
