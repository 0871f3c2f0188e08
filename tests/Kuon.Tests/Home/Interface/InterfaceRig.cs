using System.Numerics;
using Kuon.Data.Records;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Home.Interface;
using Kuon.Tests.Home;

namespace Kuon.Tests.Home.Interface;

/// <summary>The home from the launch with helpers for its interface: finding parts by name, screen points in canvas units.</summary>
public sealed class InterfaceRig : IDisposable
{
    public HomeHarness H { get; }

    public InterfaceRig(Action<SaveData>? setup = null, DateTime? now = null)
    {
        H = new HomeHarness(setup, wait: false);
        if (now != null) H.Session.Clock.Now = now.Value;
        H.WaitForHome();
    }

    /// <summary>Over a home already started and loaded.</summary>
    public InterfaceRig(HomeHarness started) => H = started;

    public Menu Menu => H.Scene.homeUI!.GetComponentInChildren<Menu>(true)!;
    public HomeUI HomeUI => H.Scene.homeUI!;
    public Canvas Canvas => H.Canvas;

    public Vector2 Screen(Vector2 canvas) => Canvas.ToScreen(canvas);

    /// <summary>The screen centre of a part of the home's interface, by its path under the interface root.</summary>
    public Vector2 Center(string path) => RectTransformUtility.ScreenCenter(Find(path).RectTransform!)!.Value;

    public GameObject Find(string path) => HomeUI.GameObject.Find(path) ?? throw new InvalidOperationException("no " + path);

    public void Step(int n = 1) => H.Rig.Step(n);
    public void Seconds(float s) => H.Session.StepSeconds(s);

    public void Dispose() => H.Dispose();
}
