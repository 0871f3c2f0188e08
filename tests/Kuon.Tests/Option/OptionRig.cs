using Kuon.Data.Records;
using Kuon.Engine.Core;
using Kuon.Engine.Platform;
using Kuon.Engine.UI;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Scenes;
using Kuon.Option;
using Kuon.Tests.Launch;

namespace Kuon.Tests.Option;

/// <summary>
/// A launched app (terms agreed, tutorial over) switched to the option scene; helpers tap rows, answer dialogs
/// with real taps and read the save files.
/// </summary>
public sealed class OptionRig : IDisposable
{
    public readonly LaunchRig Rig;
    private readonly bool ownData;

    /// <param name="tipSeen">false leaves the transfer tip of the final stage unplayed, so it shows on arrival.</param>
    /// <param name="data">a data folder the caller keeps (and deletes) itself, to launch again on the same files.</param>
    public OptionRig(Action<SaveData>? edit = null, Action? prepare = null, bool tipSeen = true, TempDataFolder? data = null)
    {
        Rig = new LaunchRig(data);
        ownData = data == null;
        Rig.WriteSaveData(d =>
        {
            d.IsAgreeUsage = true;
            d.TutorialState = 22;
            d.OptionData.VoiceCheck = false;
            if (tipSeen) d.PlayedTutorialEx.Add((int)Kuon.Data.Master.TutorialInfo.Ex.TutoEx.Transfer_tutorial);
            edit?.Invoke(d);
        });
        Rig.Start(prepare);
        Assert.True(Rig.StepUntil(() => Rig.MainScene != null && LoadSystem.Instance is { IsLoadingUI: false }), "the launch did not end");
        if (Rig.MainScene != OptionScene.SceneName) SceneSystem.Instance!.Load(SceneSystem.Type.SCENE, OptionScene.SceneName);
        Assert.True(Rig.StepUntil(() => Rig.Loaded(OptionScene.SceneName)), "the option scene did not load");
        Rig.Step(5);
    }

    public HeadlessSession Session => Rig.Session;
    public OptionScene Scene => EngineObject.FindObjectOfType<OptionScene>()!;
    public ConfigPage Config => Scene.config!;
    public static T The<T>() where T : class => EngineObject.FindObjectOfType<T>()!;

    public byte[] SaveBytes => File.ReadAllBytes(Path.Combine(Rig.SaveDir, "SaveData0"));
    public SaveData Saved => Rig.ReadSaveData();
    public SaveData Memory => Kuon.Data.Save.SaveSystem.Instance!.SaveData!;

    /// <summary>Scrolls the settings page until the object is inside the page's view, then taps it.</summary>
    public void Tap(GameObject go)
    {
        Reveal(go);
        Session.Tap(go);
        Rig.Step(2);
    }

    public void Reveal(GameObject go)
    {
        var scroll = go.GetComponentInParent<ScrollRect>();
        if (scroll?.Content == null || scroll.Viewport == null) return;
        for (int i = 0; i < 40; i++)
        {
            var view = scroll.Viewport.WorldRect;
            var at = go.RectTransform!.WorldRect;
            if (at.YMin >= view.YMin + 10 && at.YMax <= view.YMax - 10) return;
            float dy = at.Center.Y < view.Center.Y ? 150 : -150;
            scroll.Content.AnchoredPosition += new System.Numerics.Vector2(0, dy);
            Rig.Step();
        }
    }

    public Button Button(string row) => Find(row).GetComponentInChildren<Button>()!;

    private static IEnumerable<GameObject> All(GameObject root) => new[] { root }.Concat(root.Transform.Children.SelectMany(c => All(c.GameObject)));

    private static IEnumerable<GameObject> Named(string name) =>
        EngineObject.FindObjectsOfType<OptionScene>().SelectMany(s => All(s.GameObject)).Where(g => g.Name == name);

    public static GameObject Find(string name) => Named(name).First(g => g.ActiveInHierarchy);

    /// <summary>Whether an object of that name is shown; false when it is hidden or absent.</summary>
    public static bool Shown(string name) => Named(name).Any(g => g.ActiveInHierarchy);

    public void TapRow(string row) => Tap(Button(row).GameObject);

    /// <summary>The open dialog of the dialog service, once it has finished opening.</summary>
    public DialogUI OpenDialog()
    {
        Assert.True(Rig.StepUntil(() => DialogSystem.Instance!.CurrentDialog is { } d && d.IsShowing && d.animator!.GetCurrentAnimatorStateInfo(0).Name == "On", 240), "no dialog opened");
        return DialogSystem.Instance!.CurrentDialog!;
    }

    public string[] DialogTexts() => OpenDialog().textsUi.Where(t => t != null && t.GameObject.ActiveInHierarchy).Select(t => t!.Value).ToArray();

    public string[] DialogButtons() => OpenDialog().Buttons.Where(b => b.GameObject.ActiveInHierarchy).Select(b => b.text!.Value).ToArray();

    /// <summary>Taps the button with this label on the open dialog.</summary>
    public void Answer(string label)
    {
        var d = OpenDialog();
        var b = d.Buttons.First(b => b.GameObject.ActiveInHierarchy && b.text!.Value == label);
        Session.Tap(b.GameObject);
        Rig.Step(2);
        Rig.StepUntil(() => !d.IsShowing || DialogSystem.Instance!.CurrentDialog != d, 60);
    }

    public bool AnyDialog => DialogSystem.Instance!.IsShowing;

    public void PressBack()
    {
        Session.PressKey(Key.Escape);
        Rig.Step(2);
    }

    public bool LeftForHome() => Rig.StepUntil(() => Rig.Loaded(OptionScene.HomeSceneName), 600);

    public void Dispose()
    {
        if (ownData) Rig.Dispose();
        else Rig.Stop();
    }
}
