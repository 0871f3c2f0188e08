using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.Platform;
using Kuon.Frame.Scenes;

namespace Kuon.Tests.Frame.Scenes;

/// <summary>A headless engine with the real resident systems object loaded and kept across scenes.</summary>
internal sealed class SystemsRig : IDisposable
{
    private readonly TempDataFolder data = new();
    public HeadlessSession Session { get; } = new();
    public GameObject System { get; }
    public LoadSystem Load => LoadSystem.Instance!;
    public SceneSystem Scenes => SceneSystem.Instance!;

    /// <param name="beforeSystems">Runs on the fresh engine before the systems object is made (content registered by the test).</param>
    public SystemsRig(Action? beforeSystems = null)
    {
        beforeSystems?.Invoke();
        SystemObject.Register();
        System = Assets.Load<Prefab>(SystemObject.Path)!.Instantiate();
        EngineObject.DontDestroyOnLoad(System);
    }

    public long Frame => Time.FrameCount;

    /// <summary>Steps until the loading machine is idle again; fails the test when it never gets there.</summary>
    public void StepUntilIdle(int maxFrames = 600)
    {
        Assert.True(Session.StepUntil(() => Load.CurrentState == LoadSystem.State.NONE && !Load.IsLoadingUI, maxFrames),
            $"the loading machine is still in {Load.CurrentState}");
    }

    public void Dispose()
    {
        Session.Dispose();
        data.Dispose();
    }
}
