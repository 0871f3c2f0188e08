using System.Collections;
using System.Numerics;
using Kuon.Data.Master;
using Kuon.Data.Records;
using Kuon.Data.Save;
using Kuon.Engine.Audio;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Sound;
using Kuon.Talk;
using Line = Kuon.Data.Master.TalkInfo.SerifParam;

namespace Kuon.Demo;

/// <summary>
/// The demonstration of the message window and the choices: a button opens a stage with a drawn face;
/// a voiced greeting is shown, then a question with three answers, then the answer's reply. It drives
/// the window the way the talk engine does: it plays each line's voice (its level in decibels from the
/// voice option), lowers the music meanwhile, follows a line with the next one (after a tap in manual
/// reading) and continues with the line an answer names.
/// </summary>
public sealed class TalkDemo : Component
{
    public const string VoiceFolder = "Sound/Voice/";

    /// <summary>The lines by key: the text, the voice clip, the line that follows (none: the talk ends).</summary>
    public static readonly IReadOnlyDictionary<string, (string Text, string Voice, string? Next)> Lines = new Dictionary<string, (string, string, string?)>
    {
        ["DEMO_0"] = ("こんにちは！わたしはクオン。今日もあなたのそばで、いっしょに一日をすごせるのがうれしいな。", "kuon_demo_0", "DEMO_1"),
        ["DEMO_1"] = ("ねえ、このあとは何をしようか？", "kuon_demo_1", null),
        ["DEMO_2"] = ("うん。明日の朝は、わたしが起こしてあげるね。", "kuon_demo_2", null),
        ["DEMO_3"] = ("うれしい！じゃあ、もう少しだけお話ししよっか。", "kuon_demo_3", null),
        ["DEMO_4"] = ("わかった。またあとで、声をかけてね。", "kuon_demo_4", null),
    };

    /// <summary>The question's line and its answers (text, the key of the reply).</summary>
    public const string QuestionKey = "DEMO_1";
    public static readonly IReadOnlyList<(string Text, string Value)> Answers =
        [("アラームをセットする", "DEMO_2"), ("もう少しお話しする", "DEMO_3"), ("またあとで", "DEMO_4")];

    public const float MusicDuck = 0.5f;

    public GameObject? stage;
    public TalkController? window;
    public TalkChoice? choices;
    public AudioSource? voice;

    private Coroutine? tapWait;

    private static readonly Action<Transform> build = Build;

    public static void Register()
    {
        if (!DemoScene.Extras.Contains(build)) DemoScene.Extras.Add(build);
    }

    public bool IsRunning => stage != null && stage.ActiveSelf;

    private static void Build(Transform canvas)
    {
        var stage = GameObject.CreateUI("TalkStage", canvas);
        stage.RectTransform!.Stretch();
        stage.AddComponent<Image>(i => i.Color = new Color(1f, 0.95f, 0.93f));
        var face = StandInFace.Build(stage.Transform, new Vector2(0, 330), 360);
        var voice = stage.AddComponent<AudioSource>(s => s.OutputGroup = AudioMixer.Voice);
        var parts = TalkLayout.Build(stage.Transform, face.lip, voice);
        var demo = canvas.GameObject.AddComponent<TalkDemo>(d =>
        {
            d.stage = stage;
            d.window = parts.Window;
            d.choices = parts.Choices;
            d.voice = voice;
        });
        parts.Window.Init(demo.OnLineFinished);
        stage.SetActive(false);

        var button = GameObject.CreateUI("TalkButton", canvas);
        var rt = button.RectTransform!;
        rt.SizeDelta = new Vector2(420, 100);
        rt.AnchoredPosition = new Vector2(0, -185);
        button.AddComponent<Image>(i => i.Color = Frame.Dialogs.DialogPanels.ButtonColor);
        button.AddComponent<Button>().OnClick.AddListener(demo.Begin);
        var label = GameObject.CreateUI("Label", button.Transform);
        label.RectTransform!.Stretch();
        label.AddComponent<Text>(t =>
        {
            t.Value = "クオンと話す";
            t.FontSize = 40;
            t.Alignment = TextAnchor.MiddleCenter;
            t.Color = Color.White;
            t.RaycastTarget = false;
        });
        // the stage draws over the demonstration, its button included
        stage.Transform.SetAsLastSibling();
    }

    /// <summary>Opens the stage and starts the talk.</summary>
    public void Begin()
    {
        if (window == null || IsRunning) return;
        // over every button of the screen, those made after it included: none shows or takes a press during the talk
        stage!.Transform.SetAsLastSibling();
        stage.SetActive(true);
        window.ShowAutoEnd(Fetch("DEMO_0"), OnTalkEnd, voice);
    }

    private Line? Fetch(string key)
    {
        if (!Lines.TryGetValue(key, out var l)) return null;
        PlayVoice(l.Voice);
        return new Line { key = key, text = l.Text };
    }

    private void PlayVoice(string name)
    {
        if (voice == null) return;
        voice.Stop();
        var options = Options;
        var clip = options.VoiceCheck ? Assets.Load<AudioClip>(VoiceFolder + name) : null;
        voice.Clip = clip;
        if (clip == null) return;
        float volume = options.VoiceVolume;
        AudioMixer.SetFloat(AudioMixer.Voice.Name + AudioMixer.VolumeSuffix, volume > 0 ? 20 * MathF.Log(volume) : AudioMixer.SilenceDecibels);
        voice.Play();
        SoundSystem.Instance?.SetVolume(SoundSystem.Division.BGM, options.BGMVolume * MusicDuck);
    }

    /// <summary>The window's end check: the greeting goes on to the question, the question waits for an answer.</summary>
    private bool OnLineFinished(Line line, TalkController.NextCallback next)
    {
        if (window == null || choices == null || !Lines.TryGetValue(line.key, out var l)) return false;
        if (line.key == QuestionKey)
        {
            choices.Play(Answers.Select(a => a.Text).ToArray(), Answers.Select(a => a.Value).ToArray(),
                value => next(value.Length == 0 ? null : Fetch(value)), false, false);
            return true;
        }
        if (l.Next == null) return false;
        if (!window.IsTextManual())
        {
            next(Fetch(l.Next));
            return true;
        }
        // manual reading: the next line comes at the tap that ends this one
        var overlay = window.InputOverlayImage;
        bool before = overlay?.Enabled ?? false;
        if (overlay != null) overlay.Enabled = true;
        var state = window.WaitTouchState;
        if (tapWait != null) StopCoroutine(tapWait);
        tapWait = StartCoroutine(WaitTap(state, () =>
        {
            if (overlay != null) overlay.Enabled = before;
            next(Fetch(l.Next));
        }));
        return true;
    }

    private IEnumerator WaitTap(TalkController.WaitTouchStateEnum state, Action then)
    {
        while (window != null && window.IsTalk && !window.IsTouchScreenForMessageNext(state)) yield return null;
        tapWait = null;
        if (window != null && window.IsTalk) then();
    }

    private void OnTalkEnd()
    {
        if (tapWait != null) StopCoroutine(tapWait);
        tapWait = null;
        if (choices != null && choices.IsOn) choices.Off();
        voice?.Stop();
        if (window != null) StartCoroutine(window.DisableInputEnumerator());
        StartCoroutine(HideStage());
    }

    private IEnumerator HideStage()
    {
        while (window != null && window.animator != null && window.animator.GetCurrentAnimatorStateInfo(0).Name != TalkLayout.StateOff)
            yield return null;
        if (window != null && !window.IsTalk) stage?.SetActive(false);
    }

    private static OptionData Options => SaveSystem.Instance?.SaveData?.OptionData ?? new OptionData();
}
