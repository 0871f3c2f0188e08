using Kuon.Data.Records;
using Kuon.Data.Save;
using Kuon.Diet;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Pickers;
using Kuon.Frame.Scenes;
using Kuon.Frame.Skins;
using Kuon.Talk;
using Kuon.Tests.Alarm;
using Kuon.TestSupport;
using ColorTag = Kuon.Data.Master.SkinInfo.Types.Color;
using Ident = Kuon.Data.Master.CharaInfo.Talk.Identifier;
using TutoEx = Kuon.Data.Master.TutorialInfo.Ex.TutoEx;

namespace Kuon.Tests.Diet;

/// <summary>
/// The diet screen opened through the scene switch on the real systems object, with the sample content (Kuon,
/// the diet talk file); the clock moves only when the test moves it; driven by pointer and key input.
/// </summary>
public sealed class DietRig : IDisposable
{
    /// <summary>A Friday.</summary>
    public static readonly DateTime Today = new(2024, 5, 3);
    public static readonly DateTime Start = Today.AddHours(12);

    public AlarmRig App { get; }
    public LogCapture Log => App.Log;

    /// <param name="tutorial">the stored tutorial progress (9: done)</param>
    /// <param name="tips">whether the tips are marked seen</param>
    public DietRig(Action<DietData>? setup = null, int tutorial = 9, bool tips = true, DateTime? now = null, bool open = true)
    {
        App = new AlarmRig(now ?? Start, start: false);
        DietSceneBuilder.Register();
        var save = App.Save;
        save.CharacterData.NowRelationLevel = 11;
        // lines read on by themselves, at the fastest reveal
        save.OptionData.TextManual = false;
        save.OptionData.TextSpeed = 1;
        if (tips) foreach (var tip in Enum.GetValues<TutoEx>()) save.PlayedTutorialEx.Add((int)tip);
        Diet.DietTutoState = tutorial;
        // greeted already today unless the test says otherwise
        Diet.DietEnterTime = App.Now;
        setup?.Invoke(Diet);
        App.Session.Step();
        if (open) Open();
    }

    public DietData Diet => SaveSystem.Instance!.DietData!;

    public void Open()
    {
        App.Open(DietScene.SceneName);
        Step(3);
    }

    public void Step(int n = 1) => App.Session.Step(n);

    public DietScene Scene => (DietScene)SceneSystem.Instance!.MainScene!;
    public T Find<T>() where T : Component => EngineObject.FindObjectsOfType<T>(includeInactive: true).Single();
    public DietMainPage Main => Find<DietMainPage>();
    public DietWeightRecord Record => Find<DietWeightRecord>();
    public DietConfigurationPage Config => Find<DietConfigurationPage>();
    public DietMemoPage Memo => Find<DietMemoPage>();
    public DietGraphPage Graph => Find<DietGraphPage>();
    public DietTalk Talk => Find<DietTalk>();
    public DietTutorial Tutorial => Find<DietTutorial>();
    public DietPageController Pages => Find<DietPageController>();
    public TalkManager Talker => Scene.talkManager!;

    /// <summary>The key of the line on show, or null.</summary>
    public string? Line => Talker.IsTalk ? Talker.TalkController!.Letters?.key : null;

    /// <summary>The talk and entry of the line on show, read from its key (IDENT_entry_line).</summary>
    public (int Talk, int No)? Said
    {
        get
        {
            if (Line is not { } key) return null;
            var parts = key.Split('_');
            var ident = Enum.GetValues<Ident>().First(i => i.ToString().ToUpperInvariant() == string.Join("_", parts[..^2]));
            return ((int)ident, int.Parse(parts[^2]));
        }
    }

    /// <summary>Lets the line on show end by itself and the talk give the touches back.</summary>
    public void WaitLineEnd() =>
        Assert.True(App.Session.StepUntil(() => !Talker.IsTalk && Talker.TalkController!.IsInputEnable(), 1200), "the line did not end: " + Line);

    /// <summary>Steps until the page stack rests.</summary>
    public void Settle()
    {
        Assert.True(App.Session.StepUntil(() => !Pages.IsAnimation, 240), "a page is still sliding");
        Step(2);
    }

    public static GameObject Child(Component under, string name) =>
        under.Transform.FindDeep(name)?.GameObject ?? throw new InvalidOperationException($"no {name} under {under.GameObject.Name}");

    public void Tap(GameObject go)
    {
        Assert.True(go.ActiveInHierarchy, go.Name + " is not shown");
        Fingers.Tap(App.Session, go);
        Step();
    }

    public void Tap(Component page, string name) => Tap(Child(page, name));
    public void Tap(GameObject under, string name) => Tap(under.Transform.FindDeep(name)?.GameObject ?? throw new InvalidOperationException($"no {name} under {under.Name}"));

    /// <summary>A tap on Kuon.</summary>
    public void TapKuon() => Tap(Child(Scene, "TouchArea"));

    /// <summary>The texts of the choices on show.</summary>
    public string[] Choices() => Talker.TalkChoices!.Items.Where(i => i != null && i.GameObject.ActiveInHierarchy && i.IsEnabled).Select(i => i!.text!.Value).ToArray();

    /// <summary>Waits for the choices to settle, then taps the one with that text.</summary>
    public void Choose(string text)
    {
        Step(30);
        var item = Talker.TalkChoices!.Items.First(i => i != null && i.GameObject.ActiveInHierarchy && i.text!.Value == text)!;
        Tap(item.button!.GameObject);
        Step(10);
    }

    /// <summary>Taps the record button and takes one of the talk's choices.</summary>
    public void StartRecord(string choice)
    {
        Tap(Main, "RecordButton");
        Choose(choice);
    }

    public void Back()
    {
        Fingers.Back(App.Session);
        Step();
    }

    /// <summary>Turns a picker to the number with the wheel, one notch a value, as the user does.</summary>
    public void Turn(VerticalScroll drum, int to)
    {
        int from = drum.CurrectContentNo;
        if (to != from) Fingers.Wheel(App.Session, Fingers.Center(drum.GameObject), from - to);
        Step(40);
    }

    public static string Text(Text? t) => t!.Value;
    public static int Shown(VerticalScroll drum) => int.Parse(drum.scrollItems[drum.centerItemIdx].GetContent());
    public static ColorTag Colour(Component c) => c.GetComponent<SkinColor>()!.ColorTag;

    public bool DialogShowing => DialogSystem.Instance!.IsShowing;

    /// <summary>The open dialog's texts (those shown) and buttons.</summary>
    public (string[] Texts, string[] Buttons) Dialog()
    {
        Step(2);
        Assert.True(DialogShowing, "no dialog is open");
        var ui = DialogSystem.Instance!.CurrentDialog!;
        var buttons = ui.Buttons.Take(ui.LastButtonCount).Select(b => b.GetComponentInChildren<Text>()?.Value ?? "").ToArray();
        var texts = ui.textsUi.Where(t => t != null && t.GameObject.ActiveSelf).Select(t => t!.Value).ToArray();
        return (texts, buttons);
    }

    /// <summary>Lets the dialog open, then taps its button and steps until it has closed.</summary>
    public void Answer(int button)
    {
        Step(20);
        Fingers.Tap(App.Session, DialogSystem.Instance!.CurrentDialog!.Buttons[button].GameObject);
        Step(30);
    }

    public string DataDir => App.DataDir;
    public string DietFolder => Path.Combine(App.DataDir, "Diet");

    public void Dispose()
    {
        RandomGen.Scripted = null;
        App.Dispose();
    }
}
