using System.Numerics;
using Kuon.Data.Save;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Localization;
using Kuon.Frame.Screen;

namespace Kuon.Talk;

/// <summary>
/// The choice panel beside the message window: up to six answers, tapped, or said aloud for voice
/// choices. Each set of choices is answered once, through the value callbacks (the chosen value) and
/// the index callbacks (the chosen position); closing without an answer gives them the empty value and −1.
/// </summary>
public sealed class TalkChoice : Component
{
    public delegate void ChoiceCalBack(string value);
    public delegate void ChoiceIdxCalBack(int idx);

    public const int ChoiceMax = 6;
    public const int TouchChoiceAlways = -1;
    public const int TouchChoiceVoiceOnly = -2;
    public const int TouchChoiceNoVoiceOnly = -3;
    public const int ChoiceDiactive = 999;
    /// <summary>How far the panel rises for a fifth and a sixth choice.</summary>
    public const float ChoiceStep = 107.5f;
    /// <summary>Canvas units per character when the panel is placed by its longest text.</summary>
    public const float CharWidth = 32f;
    public const float RightMargin = 20f;
    /// <summary>The room a voice choice's microphone mark takes at its right end.</summary>
    public const float VoiceMarkWidth = 40f;

    public Canvas? canvas;
    public Prefab? touchItemTemplate;
    public Prefab? voiceItemTemplate;
    public RectTransform? itemParent;

    private readonly TalkChoiceItem?[] items = new TalkChoiceItem?[ChoiceMax];
    private readonly TalkChoiceItem?[] voiceItems = new TalkChoiceItem?[ChoiceMax];
    private readonly bool[] liveVoice = new bool[ChoiceMax];
    private readonly List<ChoiceCalBack> choiceCB = new();
    private readonly List<ChoiceIdxCalBack> choiceIdxCB = new();
    private int[]? voice;
    private bool noWait;
    private Vector2 initialPosition;
    private float initialWidth;
    public bool isShortChoice;
    private float voiceChoiceDelayTime;
    private double voiceChoiceTime;
    private int shownCount;

    public bool SetShortChoice { set => isShortChoice = value; }
    /// <summary>Seconds voice hits are ignored after the next voice choices appear; used once.</summary>
    public float VoiceChoiceDelayTime { set => voiceChoiceDelayTime = value; }
    public bool IsOn => GameObject.ActiveSelf;
    public IReadOnlyList<TalkChoiceItem?> Items => items;
    public IReadOnlyList<TalkChoiceItem?> VoiceItems => voiceItems;
    /// <summary>Choices shown by the last set.</summary>
    public int ShownCount => shownCount;
    public Vector2 InitialPosition => initialPosition;

    protected internal override void Awake()
    {
        canvas ??= GameObject.GetComponentInParent<Canvas>();
        itemParent ??= RectTransform;
        for (int i = 0; i < ChoiceMax; i++)
        {
            items[i] = Make(touchItemTemplate, "Choice" + i);
            voiceItems[i] = Make(voiceItemTemplate, "VoiceChoice" + i);
        }
        initialPosition = RectTransform?.AnchoredPosition ?? Vector2.Zero;
        initialWidth = RectTransform?.SizeDelta.X ?? 0;
        Off();
        GameObject.SetActive(false);
    }

    private TalkChoiceItem? Make(Prefab? template, string name)
    {
        if (template == null || itemParent == null) return null;
        var go = template.Instantiate(itemParent);
        go.Name = name;
        var item = go.GetComponent<TalkChoiceItem>();
        item?.Init(OnChoice);
        return item;
    }

    /// <summary>Touch choices; the texts get the user's names put in.</summary>
    public void Play(string[] texts, string[] values, ChoiceCalBack? choiceCB, bool noWait, bool adjustByText)
    {
        var localize = LocalizeSystem.Instance;
        var shown = texts.Select(t => localize == null ? t ?? "" : localize.ApplyTag(t ?? "")).ToArray();
        var words = Enumerable.Repeat(TouchChoiceAlways, shown.Length).ToArray();
        PlayVoice(null, shown, words, values, choiceCB, noWait, adjustByText);
    }

    /// <summary>Shows a set of choices: each voice word says whether choice i is a touch or a voice choice, or hidden.</summary>
    public void PlayVoice(string? dicname, string[] texts, int[] voice, string[] values, ChoiceCalBack? choiceCB, bool noWait, bool adjustByText)
    {
        if (choiceCB != null) this.choiceCB.Add(choiceCB);
        this.noWait = noWait;
        GameObject.SetActive(true);
        foreach (var item in items) item?.Reset();
        foreach (var item in voiceItems) item?.Reset();
        Array.Clear(liveVoice);
        var controller = VoiceController.Instance;
        bool canVoice = controller != null && controller.CanVoice;
        bool live = false;
        int n = Math.Min(Math.Min(texts.Length, values.Length), ChoiceMax);
        shownCount = 0;
        for (int i = 0; i < n; i++)
        {
            int w = i < voice.Length ? voice[i] : TouchChoiceAlways;
            string text = texts[i] ?? "", value = values[i] ?? "";
            if (w == TouchChoiceAlways || (w == TouchChoiceVoiceOnly && canVoice) || (w == TouchChoiceNoVoiceOnly && !canVoice))
            {
                Place(items[i], text, i, value);
            }
            else if (w == ChoiceDiactive || (w >= 0 && canVoice))
            {
                bool active = w != ChoiceDiactive;
                Place(voiceItems[i], text, i, value);
                voiceItems[i]?.SetButton(active);
                // answers read the touch items' values
                items[i]?.Set(text, i, value);
                liveVoice[i] = active;
                live |= active;
            }
            else continue;
            shownCount++;
        }
        this.voice = voice;
        if (controller != null)
        {
            controller.PushParam();
            if (live && dicname != null)
            {
                voiceChoiceTime = Time.TimeSinceStartAsDouble + voiceChoiceDelayTime;
                voiceChoiceDelayTime = 0;
                controller.StartInput(dicname, OnVoiceChoice);
            }
        }
        else this.voice = null;
        PlacePanel(texts, adjustByText, live);
    }

    private void Place(TalkChoiceItem? item, string text, int idx, string value)
    {
        if (item == null) return;
        item.On(text, idx, value);
        item.Transform.SetSiblingIndex(idx);
    }

    private void PlacePanel(string[] texts, bool adjustByText, bool voiceShown)
    {
        if (RectTransform is not { } rt) return;
        var pos = initialPosition;
        float width = initialWidth;
        if (shownCount == 5) pos.Y += ChoiceStep;
        else if (shownCount == 6) pos.Y += ChoiceStep * 2;
        if (adjustByText || isShortChoice)
        {
            int longest = texts.Length == 0 ? 0 : texts.Max(t => t?.Length ?? 0);
            float scale = canvas?.ScaleFactor is > 0 and var f ? f : 1;
            pos.X += BoundsSystem.ScreenWidth / scale * 0.5f - longest * CharWidth - RightMargin;
            // the buttons end at the screen's edge: as wide as the longest text, and its microphone mark
            width = longest * CharWidth + RightMargin;
            if (voiceShown)
            {
                width += VoiceMarkWidth;
                pos.X -= VoiceMarkWidth;
            }
        }
        rt.AnchoredPosition = pos;
        rt.SizeDelta = new Vector2(width, rt.SizeDelta.Y);
    }

    /// <summary>Adds an index callback for the next answer.</summary>
    public void AddCallback(ChoiceIdxCalBack cb) => choiceIdxCB.Add(cb);

    /// <summary>Sets "Enable" again on the touch choices on show; the unused ones stay off (else they come up empty).</summary>
    public void OnItemsAnim()
    {
        foreach (var item in items)
            if (item is { IsShown: true }) item.AnimOn();
    }

    public bool CheckItemsAnim() => items.Any(i => i != null && i.IsEnabled);

    /// <summary>The answer: a choice tapped, or a voice hit.</summary>
    public void OnChoice(int idx)
    {
        var values = CollectValues();
        int selected = noWait ? -1 : idx;
        foreach (var item in items) item?.Off(selected);
        foreach (var item in voiceItems) item?.Off(selected);
        if (voice != null && VoiceController.Instance is { } controller)
        {
            controller.PopParam();
            // the saved listening is given back once per set
            voice = null;
        }
        Answer(values, idx);
    }

    /// <summary>Closes every choice without an answer.</summary>
    public void Off()
    {
        var values = CollectValues();
        foreach (var item in items) item?.Off(-1);
        foreach (var item in voiceItems)
        {
            if (item == null) continue;
            item.SetButton(true);
            item.Off(-1);
        }
        Answer(values, -1);
    }

    private string[] CollectValues() => items.Select(i => i?.Value ?? "").ToArray();

    private void Answer(string[] values, int idx)
    {
        var indexCallbacks = choiceIdxCB.ToArray();
        if (choiceCB.Count > 0)
        {
            var valueCallbacks = choiceCB.ToArray();
            choiceCB.Clear();
            string value = idx >= 0 && idx < values.Length ? values[idx] : "";
            foreach (var cb in valueCallbacks) cb(value);
        }
        if (choiceIdxCB.Count > 0)
        {
            choiceIdxCB.Clear();
            foreach (var cb in indexCallbacks) cb(idx);
        }
    }

    /// <summary>A keyword heard while voice choices are shown; true when it counts as taken.</summary>
    public bool OnVoiceChoice(int voicenum)
    {
        if (Time.TimeSinceStartAsDouble < voiceChoiceTime || voice == null) return false;
        int alt = voicenum == VoiceController.Asunotenki ? VoiceController.Ashitanotenki
            : voicenum == VoiceController.Ashitanotenki ? VoiceController.Asunotenki : voicenum;
        bool answered = false;
        for (int i = 0; i < ChoiceMax && i < voice.Length; i++)
        {
            if (!liveVoice[i] || (voice[i] != voicenum && voice[i] != alt)) continue;
            OnChoice(i);
            answered = true;
            break;
        }
        int level = SaveSystem.Instance?.SaveData?.CharacterData.NowVoiceStoryLevel ?? 0;
        return answered || level > TalkChoiceItem.VoiceTapLevel;
    }

    // the panel goes away once its last choice has finished closing
    protected internal override void LateUpdate()
    {
        for (int i = 0; i < ChoiceMax; i++)
            if (items[i] is { IsShown: true } || voiceItems[i] is { IsShown: true }) return;
        GameObject.SetActive(false);
    }
}
