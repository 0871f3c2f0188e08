using Kuon.Demo;
using Kuon.Engine.Core;
using Kuon.Engine.Platform;
using Kuon.Engine.UI;
using Kuon.Frame.Scenes;
using Kuon.TestSupport;

namespace Kuon.Tests.Demo;

/// <summary>The app booted headless as it boots, in a data folder of its own, settled on the demonstration screen.</summary>
internal sealed class DemoRig : IDisposable
{
    private readonly TempDataFolder data = new();
    public readonly HeadlessSession S = new();

    public DemoRig()
    {
        try
        {
            AppSetup.Register();
            EngineLoop.World.Scenes.LoadScene(BootScene.SceneName);
            S.Step();
            Assert.True(S.StepUntil(() => SceneSystem.Instance?.MainName == DemoScene.SceneName && !LoadSystem.Instance!.IsLoadingUI));
            S.Step(5);
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    /// <summary>The one button of that name.</summary>
    public GameObject Find(string name) =>
        EngineObject.FindObjectsOfType<Button>().Single(b => b.GameObject.Name == name).GameObject;

    public void Dispose()
    {
        S.Dispose();
        data.Dispose();
    }
}
