using Kuon.Frame.Scenes;

namespace Kuon.Home;

/// <summary>The home screen's root component. The home itself comes later; the launch already uses its flags.</summary>
public sealed class GameScene : SceneBase
{
    public const string SceneName = "Game";

    public enum State { Wait = 0, WaitAlarm = 1, Alarm = 2, WakeUp = 3, FashionShow = 4, Okigae = 5 }

    /// <summary>The home screen's interface root.</summary>
    public HomeUI? homeUI;

    /// <summary>Set by the launch right before it opens the home; read and cleared when the home is first shown.</summary>
    public static bool IsLunch { get; set; }

    private State state = State.Wait;

    /// <summary>The home's current state.</summary>
    public State GetState => state;

    public void ChangeState(State next) => state = next;

    static GameScene() => Kuon.Engine.Core.EngineHooks.OnShutdown(() => IsLunch = false);
}
