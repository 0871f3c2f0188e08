using Kuon.Engine.Core;

namespace Kuon.Home.Interface;

/// <summary>Keeps the concierge's button to the waiting home: a show, a dressing or an alarm must not open the menu
/// over itself, whatever the interface's switches show.</summary>
public sealed class ConciergeButtonGate : Component
{
    public GameScene? scene;
    public GameObject? gate;

    protected internal override void LateUpdate()
    {
        if (scene == null || gate == null) return;
        bool show = scene.GetState == GameScene.State.Wait;
        if (gate.ActiveSelf != show) gate.SetActive(show);
    }
}
