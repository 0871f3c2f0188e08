using Kuon.Engine.Core;
using Kuon.Engine.UI;

namespace Kuon.Engine.Platform;

/// <summary>A headless engine for tests and tools: a fake clock, frames stepped by hand, torn down on dispose.</summary>
public sealed class HeadlessSession : IDisposable
{
    public HeadlessBackend Backend { get; }
    public ManualClock Clock { get; }

    public HeadlessSession(DateTime? now = null, int width = 720, int height = 1280)
    {
        Backend = new HeadlessBackend(width, height);
        Clock = new ManualClock(now ?? new DateTime(2026, 4, 1, 9, 0, 0));
        Kuon.Engine.Core.Clock.Current = Clock;
        EngineLoop.Initialize(Backend);
    }

    /// <summary>Runs frames of the given length (1/60 s by default).</summary>
    public void Step(int frames = 1, float delta = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) EngineLoop.Step(delta);
    }

    /// <summary>Runs frames until the condition holds; false when it did not within the limit.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 600, float delta = 1f / 60f)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            EngineLoop.Step(delta);
        }
        return condition();
    }

    /// <summary>Advances game and wall time by whole seconds in frames.</summary>
    public void StepSeconds(float seconds, float delta = 1f / 60f)
    {
        int n = (int)MathF.Ceiling(seconds / delta);
        Step(n, delta);
    }

    /// <summary>Presses and releases the finger at a screen point over two frames, through the real pointer dispatch.</summary>
    public void Tap(System.Numerics.Vector2 screen)
    {
        Backend.PointerDown(screen);
        Step();
        Backend.PointerUp(screen);
        Step();
    }

    /// <summary>Taps the centre of a UI object as it is on screen.</summary>
    public void Tap(GameObject go) => Tap(RectTransformUtility.ScreenCenter(go.RectTransform!)!.Value);

    /// <summary>The finger goes down at a screen point in the next frame and stays down.</summary>
    public void Press(System.Numerics.Vector2 screen)
    {
        Backend.PointerDown(screen);
        Step();
    }

    /// <summary>The held finger moves in a straight line to a screen point, one even part per frame.</summary>
    public void MoveTo(System.Numerics.Vector2 from, System.Numerics.Vector2 to, int frames = 1, float delta = 1f / 60f)
    {
        frames = Math.Max(1, frames);
        for (int i = 1; i <= frames; i++)
        {
            Backend.PointerMove(System.Numerics.Vector2.Lerp(from, to, (float)i / frames));
            Step(1, delta);
        }
    }

    /// <summary>The finger comes up at a screen point in the next frame.</summary>
    public void Release(System.Numerics.Vector2 screen, float delta = 1f / 60f)
    {
        Backend.PointerUp(screen);
        Step(1, delta);
    }

    /// <summary>Presses at one point, moves to another over the given frames and lifts the finger there.</summary>
    public void Drag(System.Numerics.Vector2 from, System.Numerics.Vector2 to, int frames = 6, float delta = 1f / 60f)
    {
        Press(from);
        MoveTo(from, to, frames, delta);
        Release(to, delta);
    }

    /// <summary>One turn of the mouse wheel (positive away from the user) in the next frame.</summary>
    public void Wheel(float amount)
    {
        Backend.Wheel(amount);
        Step();
    }

    /// <summary>The key goes down in the next frame and up in the one after.</summary>
    public void PressKey(Key key)
    {
        Backend.KeyPress(key);
        Step();
        Backend.KeyRelease(key);
        Step();
    }

    public void Dispose()
    {
        EngineLoop.Quit();
        EngineLoop.Shutdown();
        Kuon.Engine.Core.Clock.Current = new SystemClock();
        RandomGen.Scripted = null; // draws a case scripted but did not use must not reach the next one
    }
}
