/*
 * Loads each effect file of the content folder by name, puts it on a canvas and plays it for a
 * quarter of a second, then expects a live particle and a textured quad in the draw list. The
 * cases are read from the folder, so a new effect file is tested without a change here.
 */
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.Effects;
using Kuon.Engine.Platform;
using Kuon.Engine.UI;

namespace Kuon.Tests.Frame.Effects;

/// <summary>The sample effects of the content folder.</summary>
public class EffectContentTests
{
    /// <summary>
    /// Assets.Load takes names without the extension, so it is cut off here; sorting makes the
    /// order independent of the directory listing.
    /// </summary>
    public static TheoryData<string> Files => new(Directory.GetFiles(Path.Combine(Assets.ContentRoot, "Effect"), "*" + EffectAsset.Extension)
        .Select(f => Path.GetFileName(f)[..^EffectAsset.Extension.Length]).Order());

    [Theory]
    [MemberData(nameof(Files))]
    public void Every_effect_loads_builds_and_runs(string name)
    {
        using var s = new HeadlessSession();
        var prefab = Assets.Load<Prefab>("Effect/" + name);
        Assert.NotNull(prefab);
        var canvas = GameObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        var fx = prefab!.Instantiate(canvas.Transform);
        Assert.Equal(name, fx.Name);
        var systems = fx.GetComponentsInChildren<ParticleSystem>(includeInactive: true);
        Assert.NotEmpty(systems);
        foreach (var p in systems) p.Play();
        s.StepSeconds(0.25f); // tap bursts live well under a second
        Assert.Contains(systems, p => p.ParticleCount > 0);
        Assert.Contains(EngineLoop.DrawList.Commands.ToArray(), c => c.Kind == DrawKind.Quad && c.Texture != null);
    }
}
