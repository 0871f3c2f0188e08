using System.Numerics;
using Kuon.Data.Records;
using Kuon.Data.Save;
using Kuon.Engine.Core;
using Kuon.Engine.Platform;
using Kuon.Engine.UI;
using Kuon.Frame.Scenes;
using Kuon.Frame.Sound;
using Kuon.Home;
using Kuon.Talk;
using Kuon.Tests.Launch;
using Kuon.Tutorial;
using KeyNo = Kuon.Tutorial.TutorialTalk.KeyNo;
using TutoEx = Kuon.Data.Master.TutorialInfo.Ex.TutoEx;
using TutoState = Kuon.Frame.Tutorial.TutorialSystem.TutoState;

namespace Kuon.Tests.Tutorial;

/// <summary>
/// The app launched headless on a temporary data folder with the real talk engine, taken to the tutorial (or
/// wherever the launch goes) with a saved step; records every line shown, taps Kuon and the choices.
/// </summary>
internal sealed class TutorialRig : IDisposable
{
    public LaunchRig Rig { get; }
    public HeadlessSession Session => Rig.Session;
    /// <summary>The keys of the lines shown, in order, each once per showing.</summary>
    public List<string> Shown { get; } = new();
    private string? lastShown;

    /// <param name="step">The saved step; none: a first launch (nothing written).</param>
    public TutorialRig(TutoState? step = TutoState.Begin, Action<SaveData>? setup = null, TempDataFolder? data = null, bool wait = true, Action? prepare = null)
    {
        Rig = new LaunchRig(data);
        if (step is { } s)
            Rig.WriteSaveData(d =>
            {
                Prepare(d);
                d.TutorialState = (int)s;
                setup?.Invoke(d);
            });
        Rig.Start(prepare);
        if (wait && step != null) WaitFor(TutorialScene.SceneName);
    }

    /// <summary>A user who has agreed to the terms, reads at the automatic pace and has seen the tips.</summary>
    public static void Prepare(SaveData d)
    {
        d.IsAgreeUsage = true;
        d.OptionData.TextManual = false;
        d.OptionData.VoiceCheck = false;
        foreach (var tip in Enum.GetValues<TutoEx>()) d.PlayedTutorialEx.Add((int)tip);
    }

    public static SaveData Save => SaveSystem.Instance!.SaveData!;
    public static int Saved => Save.TutorialState;
    public TutorialTalk Talk => EngineObject.FindObjectOfType<TutorialTalk>()!;
    public TutorialScene Scene => EngineObject.FindObjectOfType<TutorialScene>()!;
    public TalkManager Manager => Scene.talkManager!;
    public TalkChoice Choices => Talk.talkChoice!;
    public CharacterLoader Loader => Talk.tutorialCharacter!.loader!;
    public string? MainScene => Rig.MainScene;

    /// <summary>The question texts of each offer, in order.</summary>
    public List<string[]> QuestionsOffered { get; } = new();
    private bool offered;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Rig.Step();
            Record();
        }
    }

    private void Record()
    {
        var choices = EngineObject.FindObjectOfType<TutorialTalk>()?.talkChoice;
        var now = choices is { IsOn: true } ? choices.Items.Where(i => i is { IsShown: true, IsEnabled: true }).Select(i => Label(i!)).ToArray() : [];
        bool question = now.Length > 0 && now.All(q => Array.IndexOf(EngineObject.FindObjectOfType<TutorialTalk>()!.selectionQuestion, q) >= 0);
        if (question && !offered) QuestionsOffered.Add(now);
        offered = question;
        var key = EngineObject.FindObjectOfType<TalkController>()?.Letters?.key;
        if (key != null && key != lastShown) Shown.Add(key);
        lastShown = key;
    }

    public bool StepUntil(Func<bool> condition, int max = 1800)
    {
        for (int i = 0; i < max; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    public void WaitFor(string scene)
    {
        Assert.True(StepUntil(() => Rig.Loaded(scene) && SceneSystem.Instance!.MainScene is null or { Enabled: true }, 2400), $"{scene} did not load (at {MainScene})");
        Step(2);
    }

    /// <summary>The key of a tutorial step's line as the talk files write it.</summary>
    public static string Key(KeyNo key) => $"TUTORIAL_{(int)key}_0";
    public static string AfKey(int n) => $"TUTORIALAF_{n}_0";

    /// <summary>The tutorial keys shown, in order (other talks left out).</summary>
    public List<KeyNo> Keys() => Shown.Where(k => k.StartsWith("TUTORIAL_") && !k.StartsWith("TUTORIAL_HAIR")).Select(k => (KeyNo)int.Parse(k.Split('_')[1])).ToList();

    /// <summary>Steps until no talk plays and no step runs.</summary>
    public void Settle(int max = 2400) =>
        Assert.True(StepUntil(() => !Talk.IsBusy, max), $"the tutorial is still busy at {Talk.State} (saved {Saved}, shown {string.Join(",", Shown.TakeLast(3))})");

    /// <summary>A point over Kuon: the middle of her body's touch area.</summary>
    public Vector2 KuonPoint()
    {
        var model = Loader.model!;
        var d = model.FindDrawable("HIT_Body")!;
        var v = d.Vertices;
        var t = d.Triangles;
        var canvas = Scene.GetComponent<Canvas>()!;
        return canvas.ToScreen(model.ModelToCanvas((v[t[0]] + v[t[1]] + v[t[2]]) / 3));
    }

    /// <summary>Taps Kuon once the screen takes taps again (the message window's cover has gone).</summary>
    public void TapKuon()
    {
        Assert.True(StepUntil(() => Manager.inputDisableImage is not { Enabled: true } && Kuon.Frame.Inputs.InputSystem.CanInput(), 600), "the screen takes no taps");
        Session.Tap(KuonPoint());
        Record();
    }

    /// <summary>Waits for the choices, then taps the one with that text.</summary>
    public void Choose(string text)
    {
        Assert.True(StepUntil(() => ShownChoices().Contains(text), 1200), $"no choice \"{text}\" (shown: {string.Join(",", ShownChoices())}; on {Choices.IsOn}; items {string.Join(",", Choices.Items.Select(i => i?.Value + ":" + i?.IsShown))}; lines {string.Join(",", Shown)}; talk {Manager.IsTalk})");
        Step(30);
        var item = Choices.Items.First(i => i is { IsShown: true, IsEnabled: true } && Label(i) == text)!;
        Session.Tap(item.GameObject);
        Record();
    }

    public List<string> ShownChoices() => Choices.IsOn ? Choices.Items.Where(i => i is { IsShown: true, IsEnabled: true }).Select(i => Label(i!)).ToList() : [];

    private static string Label(TalkChoiceItem i) => i.GetComponentInChildren<Text>()?.Value ?? i.Value;

    public AudioSourceInfo Music()
    {
        var p = SoundSystem.Instance!.BgmPlayer!;
        return new AudioSourceInfo(p.IsPlaying && p.Volume > 0.001f, p.Clip?.Name);
    }

    public readonly record struct AudioSourceInfo(bool Playing, string? Clip);

    public void Dispose() => Rig.Dispose();
}
