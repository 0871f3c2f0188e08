/*
 * Covers effect files: JSON descriptions of an object tree that Assets.Load turns into a Prefab,
 * which Instantiate then builds under a parent. Each test writes a file into its own temporary
 * content folder, points Assets.ContentRoot at it and loads it by its path without extension. Good
 * files are checked through the objects they build. Damaged ones must load as null and leave a
 * single log line that says what is wrong. The last test covers behaviours, callbacks registered
 * by name that run while a tree is built.
 */
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.Effects;
using Kuon.Engine.Platform;
using Kuon.Engine.UI;

namespace Kuon.Engine.Tests.Effects;

public sealed class EffectAssetTests : IDisposable
{
    /// <summary>
    /// A fresh GUID keeps test runs from sharing a folder. xUnit creates a new instance for each
    /// test, so each one gets its own.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "kuon-fx-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// ContentRoot is static, so its value is taken before a test changes it and put back in
    /// Dispose; otherwise later tests would look in a deleted folder.
    /// </summary>
    private readonly string oldRoot = Assets.ContentRoot;

    public EffectAssetTests() => Directory.CreateDirectory(Path.Combine(dir, "Effect"));

    public void Dispose()
    {
        Assets.ContentRoot = oldRoot;
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// Files must lie under Effect, since the tests load them as "Effect/" plus the name.
    /// </summary>
    private void Write(string name, string json) => File.WriteAllText(Path.Combine(dir, "Effect", name + EffectAsset.Extension), json);

    /// <summary>
    /// Besides the fields checked below, this holds a comment and a comma after the last child,
    /// both of which the reader must accept. A pair such as [2, 3] is a range for startLifetime,
    /// but x and y for velocityOverLifetime.
    /// </summary>
    private const string Weather = """
    {
      "name": "Weather",
      "stretch": true,
      "children": [
        { "name": "sunny", "children": [ { "name": "rays", "particles": { "rate": 4, "startLifetime": [2, 3], "gravity": 0.01,
            "velocityOverLifetime": [0, -30], "shape": { "type": "box", "scale": [720, 4] }, "sprite": "spark", "sortingOrder": 3,
            "startColor": ["#ffeeaa", "#ffffff80"] } } ] },
        { "name": "rain", "active": false, "particles": { "rate": 40, "sprite": "drop" } },
        { "name": "time_mask", "active": false, "stretch": true, "image": { "color": "#10183080" } },
        // comments are allowed in effect files
      ]
    }
    """;

    [Fact]
    public void An_effect_file_builds_its_named_tree_with_particles_and_pictures()
    {
        Write("Weather", Weather);
        using var s = new HeadlessSession();
        Assets.ContentRoot = dir;
        var prefab = Assets.Load<Prefab>("Effect/Weather");
        Assert.NotNull(prefab);
        var holder = GameObject.CreateUI("Holder");
        var fx = prefab!.Instantiate(holder.Transform);
        Assert.Equal("Weather", fx.Name);
        Assert.Same(holder.Transform, fx.Transform.Parent);
        var rays = fx.Find("sunny/rays")!.GetComponent<ParticleSystem>()!;
        Assert.Equal(4f, rays.RateOverTime);
        Assert.Equal(new MinMaxValue(2, 3), rays.StartLifetime);
        Assert.Equal(-30f, rays.VelocityOverLifetimeY);
        Assert.Equal(720f, rays.ShapeScale.X);
        // A second colour in startColor fills the upper end of the range.
        Assert.NotNull(rays.StartColorMax);
        // Playing starts on instantiation, without a frame having run. The rain system below
        // exists too, but stays stopped because its object is inactive.
        Assert.True(rays.IsPlaying);
        var renderer = rays.GetComponent<ParticleSystemRenderer>()!;
        Assert.Equal(3, renderer.SortingOrder);
        // The same texture instance is expected, so effects share a built-in sprite and do not
        // each get a copy.
        Assert.Same(ParticleSprites.Get("spark"), renderer.Texture);
        Assert.False(fx.Find("rain")!.ActiveSelf);
        Assert.False(fx.Find("rain")!.GetComponent<ParticleSystem>()!.IsPlaying);
        Assert.NotNull(fx.Find("time_mask")!.GetComponent<Image>());

        var second = prefab.Instantiate(holder.Transform);
        Assert.NotSame(fx, second);
        Assert.Equal(2, holder.Transform.ChildCount);
    }

    /// <summary>
    /// Each row pairs a damaged file with the path the warning must name: dots between fields, an
    /// index in brackets for array elements, and (top) when the root is no object. A list of the
    /// wrong length is blamed on the field itself, as with startSize [22], while a wrong element is
    /// blamed by index, as with startSpeed[1]. Well-formed numbers out of range, such as a rate of
    /// 1e9, are refused at load as well.
    /// </summary>
    [Theory]
    [InlineData("{ \"children\": [ { \"particles\": { \"rate\": \"many\" } } ] }", "children[0].particles.rate")]
    [InlineData("{ \"particles\": { \"sprite\": \"unicorn\" } }", "particles.sprite")]
    [InlineData("{ \"particles\": { \"shape\": { \"type\": \"torus\" } } }", "particles.shape.type")]
    [InlineData("{ \"image\": { \"color\": \"pink\" } }", "image.color")]
    [InlineData("{ \"particles\": { \"startSize\": [22] } }", "particles.startSize")]
    [InlineData("{ \"particles\": { \"startLifetime\": [] } }", "particles.startLifetime")]
    [InlineData("{ \"particles\": { \"startSpeed\": [1, \"fast\"] } }", "particles.startSpeed[1]")]
    [InlineData("{ \"particles\": { \"startColor\": [] } }", "particles.startColor")]
    [InlineData("{ \"particles\": { \"startColor\": [\"#ffffff\"] } }", "particles.startColor")]
    [InlineData("{ \"particles\": { \"startColor\": \"\" } }", "particles.startColor")]
    [InlineData("{ \"particles\": { \"startColor\": 7 } }", "particles.startColor")]
    [InlineData("{ \"image\": { \"color\": \"\" } }", "image.color")]
    [InlineData("{ \"position\": [3] }", "position")]
    [InlineData("{ \"children\": [ {}, { \"size\": [] } ] }", "children[1].size")]
    [InlineData("{ \"particles\": { \"shape\": { \"scale\": [5] } } }", "particles.shape.scale")]
    [InlineData("{ \"particles\": { \"bursts\": [ { \"count\": \"lots\" } ] } }", "particles.bursts[0].count")]
    [InlineData("{ \"particles\": { \"bursts\": 3 } }", "particles.bursts")]
    [InlineData("{ \"particles\": { \"maxParticles\": -5 } }", "particles.maxParticles")]
    [InlineData("{ \"particles\": { \"duration\": 1e30, \"prewarm\": true } }", "particles.duration")]
    [InlineData("{ \"particles\": { \"rate\": 1e9 } }", "particles.rate")]
    [InlineData("{ \"active\": \"yes\" }", "active")]
    [InlineData("{ \"name\": 5 }", "name")]
    [InlineData("{ \"children\": {} }", "children")]
    [InlineData("{ \"children\": [ 4 ] }", "children[0]")]
    [InlineData("{ \"particles\": 3 }", "particles")]
    [InlineData("[1, 2]", "(top)")]
    public void A_damaged_effect_file_loads_as_nothing_with_one_warning_naming_the_file_and_the_field(string json, string field)
    {
        Write("Broken", json);
        using var s = new HeadlessSession();
        Assets.ContentRoot = dir;
        using var log = new LogLines();
        Assert.Null(Assets.Load<Prefab>("Effect/Broken"));
        // Single covers the whole log, so an extra line of any kind during the load also fails the
        // test.
        var line = Assert.Single(log.Lines);
        Assert.Contains("Broken.effect.json could not be read", line);
        Assert.Contains($"field \"{field}\"", line);
    }

    [Fact]
    public void A_file_that_is_not_json_loads_as_nothing_with_one_warning()
    {
        Write("Broken", "{ not json");
        using var s = new HeadlessSession();
        Assets.ContentRoot = dir;
        using var log = new LogLines();
        Assert.Null(Assets.Load<Prefab>("Effect/Broken"));
        // With no parsed document there is no field to name, so the message gives the reason
        // instead.
        Assert.Contains("Broken.effect.json could not be read: not JSON", Assert.Single(log.Lines));
    }

    [Fact]
    public void An_object_naming_a_behaviour_gets_it_built_with_its_children_and_an_unknown_one_gets_nothing()
    {
        Write("Moving", """
        { "name": "Moving", "children": [
          { "name": "a", "behaviour": "spin", "behaviourData": { "speed": 3 }, "children": [ { "name": "b", "particles": { "rate": 1 } } ] },
          { "name": "c", "behaviour": "nobody" } ] }
        """);
        using var s = new HeadlessSession();
        Assets.ContentRoot = dir;
        var seen = new List<(string, int, double)>();
        // Registered before anything is instantiated. The callback counts particle systems below
        // its object: "a" has none itself, so a count of 1 shows that child "b" was built before
        // the callback ran.
        EffectBehaviours.Register("spin", (go, data) =>
            seen.Add((go.Name, go.GetComponentsInChildren<ParticleSystem>().Count, data!.Value.GetProperty("speed").GetDouble())));
        var fx = Assets.Load<Prefab>("Effect/Moving")!.Instantiate(GameObject.CreateUI("Holder").Transform);
        fx = Assets.Load<Prefab>("Effect/Moving")!.Instantiate(GameObject.CreateUI("Holder2").Transform);
        // One entry per instance: the behaviour runs again for the second tree, with the same
        // data.
        Assert.Equal([("a", 1, 3.0), ("a", 1, 3.0)], seen);
        // An unknown behaviour name does not spoil the file; the object is still built, only
        // without a behaviour.
        Assert.NotNull(fx.Find("c"));
        Assert.True(EffectBehaviours.IsRegistered("spin"));
        Assert.False(EffectBehaviours.IsRegistered("nobody"));
    }
}
