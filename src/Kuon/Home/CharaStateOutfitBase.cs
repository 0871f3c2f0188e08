using Kuon.Closet;
using Kuon.Closet.Outfit;
using Kuon.Data.Master;
using Kuon.Data.Records;
using Kuon.Frame.Scenes;
using Kuon.Frame.Services;
using Kuon.Frame.Util;
using ClothesType = Kuon.Data.Master.ClothesInfo.Types.Type;
using Category = Kuon.Data.Master.ClothesInfo.InnerTypes.Category;
using Ident = Kuon.Data.Master.CharaInfo.Talk.Identifier;
using InnerType = Kuon.Data.Master.ClothesInfo.InnerTypes.InnerType;
using SpecCommand = Kuon.Closet.Outfit.CoordinateBehaviour.SpecCommand;

namespace Kuon.Home;

/// <summary>
/// What the fashion show and the situation dressing share: talks of one identifier, one-shot choices, the part
/// menu, the part-change talks, the rating choice after a change and the wait behind the loading overlay.
/// Callbacks of an earlier run (a talk that ends after the state was left) do nothing.
/// </summary>
public abstract class CharaStateOutfitBase(Character.State state, CharacterStateProvider stateData) : CharaStateBase(state, stateData)
{
    /// <summary>The steps both flows name in their shared parts.</summary>
    protected enum Step { Select, Add, ModOrDel, SpecifiedExe, Good, OnceMore, Almost, Another, Exit }

    /// <summary>The talk entries of the shared parts, by role.</summary>
    protected sealed record Entries(int AlmostStart, int Modify, int Change, int Remove, int Add, int AddOk, int AddBack, int Parts, int Again, int OnceMore);

    public const string OtherPartName = "アクセ：その他";
    public static readonly string[] IdleStates = ["Kuon_Fri_idle_loop_00", "Blink1", "Breath"];

    protected CoordinateBehaviour? behav;
    private int run;
    private bool active;

    public CoordinateBehaviour? Behaviour => behav;
    public override bool IsLookAt => false;
    /// <summary>Inside the state: between its start and its end.</summary>
    public bool IsActive => active;

    protected abstract Ident TalkIdent { get; }
    protected abstract Entries Talks { get; }
    /// <summary>The dressing disables the talk input after every talk that asks.</summary>
    protected virtual bool DisableAfterAsk => false;
    protected abstract void Go(Step step);
    /// <summary>A choice closed with no answer (an alarm, a talk stopped): the flow gives up as its exit does.</summary>
    protected abstract void NoAnswer();
    /// <summary>Shows a page of the part menu.</summary>
    protected abstract void ShowParts(string[] texts, string[] values, Kuon.Talk.TalkChoice.ChoiceCalBack onValue);

    protected IHomeTalk? HomeTalk => stateData.talkManager;
    protected Kuon.Talk.TalkChoice? Choices => stateData.talkChoice;
    protected static ClothesData Clothes => ClothesData.Instance;
    protected static SaveData? Save => RecordServices.CurrentSaveData();
    protected IReadOnlyDictionary<InnerType, ClosetCharacter.ModelInfo> Worn =>
        stateData.character?.ModelDic ?? new Dictionary<InnerType, ClosetCharacter.ModelInfo>();

    /// <summary>Opens a run: callbacks of earlier runs are dropped from now on.</summary>
    protected void BeginRun()
    {
        run++;
        active = true;
        HideChoicesFromShare(true);
    }

    protected void EndRun()
    {
        active = false;
        run++;
        HideChoicesFromShare(false);
        if (Choices != null) Choices.isShortChoice = false;
        HomeTalk?.ResetCustomize();
        HomeTalk?.SetInputDisable(false);
    }

    /// <summary>While a run lasts the share button's screenshots leave its choices out.</summary>
    private static void HideChoicesFromShare(bool hide)
    {
        if (Kuon.Engine.Core.EngineObject.FindObjectOfType<Kuon.Camera.ShareController>() is { } share) share.SetIsHideChoice = hide;
    }

    /// <summary>The action, run only while the run it was made in lasts.</summary>
    protected Action Live(Action action)
    {
        int at = run;
        return () => { if (active && at == run) action(); };
    }

    protected void Talk(int entry, Action? then = null, object[]? args = null)
    {
        var talk = HomeTalk;
        var next = then == null ? null : Live(then);
        if (talk == null) { next?.Invoke(); return; }
        talk.Play(TalkIdent, entry, false, next, true, args);
    }

    /// <summary>A talk that asks: its choice's index goes to <paramref name="onChoice"/>.</summary>
    protected void Ask(int entry, Action<int> onChoice, object[]? args = null)
    {
        Talk(entry, null, args);
        if (DisableAfterAsk) HomeTalk?.SetInputDisable(true);
        OnChoice(onChoice);
    }

    protected void OnChoice(Action<int> onChoice)
    {
        int at = run;
        if (Choices == null) return;
        Choices.AddCallback(i =>
        {
            if (!active || at != run) return;
            if (i < 0)
            {
                CoordLog.Log("選択肢が答えなしで閉じられました");
                NoAnswer();
                return;
            }
            onChoice(i);
        });
    }

    protected void Command(SpecCommand command)
    {
        if (behav != null) behav.SpecifiedCommand = command;
    }

    // ---- the part menu

    /// <summary>Page <paramref name="counter"/> modulo the pages; every page after the first is announced.</summary>
    protected void PartMenu(int counter)
    {
        if (counter > 0)
        {
            Talk(Talks.Parts);
            if (DisableAfterAsk) HomeTalk?.SetInputDisable(true);
        }
        int page = counter % CoordinateBehaviour.PartsValue.Length;
        int at = run;
        ShowParts(CoordinateBehaviour.PartsChoiceText[page], CoordinateBehaviour.PartsValue[page], value =>
        {
            if (active && at == run) OnPartValue(value, counter);
        });
    }

    private void OnPartValue(string value, int counter)
    {
        if (value == CoordinateBehaviour.AnotherParts) { PartMenu(counter + 1); return; }
        if (value == "") { CoordLog.Log("部位の選択肢が答えなしで閉じられました"); NoAnswer(); return; }
        if (!TypeOf(value, out var type) || !Clothes.TypeTable.TryGetValue(type, out var row)) return;
        CoordLog.Log("ClothType: " + type);
        if (behav == null) return;
        behav.SpecifiedParts = row.InnerType;
        CoordLog.Log(row.InnerType + "を選択");
        if (!behav.IsEquipedParts(type)) { Go(Step.Add); return; }
        if (Clothes.GetCategory(row.InnerType) == Category.Base)
            Talk(Talks.Change, () => { Command(SpecCommand.Modify); Go(Step.SpecifiedExe); });
        else Go(Step.ModOrDel);
    }

    /// <summary>A clothes type by its exact name (never a number).</summary>
    public static bool TypeOf(string value, out ClothesType type)
    {
        type = default;
        if (!Enum.GetNames<ClothesType>().Contains(value, StringComparer.Ordinal)) return false;
        type = Enum.Parse<ClothesType>(value);
        return true;
    }

    /// <summary>The name a part is called by in the talk: the item worn there, or the other accessories as one.</summary>
    protected string PartName(InnerType part)
    {
        if (part == InnerType.other) return OtherPartName;
        return Worn.TryGetValue(part, out var info) ? Clothes.GetName(info.Id) : "";
    }

    // ---- the part-change states

    protected void EnterAlmost()
    {
        Talk(Talks.AlmostStart, () => Go(Step.Select));
        behav?.AddPool(Worn);
    }

    protected void EnterAdd() => Ask(Talks.Add, i =>
    {
        if (i == 0) Talk(Talks.AddOk, () => { Command(SpecCommand.Add); Go(Step.SpecifiedExe); });
        else if (i == 1) Talk(Talks.AddBack, () => Go(Step.Select));
    });

    protected void EnterModOrDel()
    {
        var part = behav?.SpecifiedParts ?? InnerType.Clothes;
        Ask(Talks.Modify, i =>
        {
            if (i == 0) Talk(Talks.Change, () => { Command(SpecCommand.Modify); Go(Step.SpecifiedExe); });
            else if (i == 1) Talk(Talks.Remove, () => { Command(SpecCommand.Delete); Go(Step.SpecifiedExe); });
            else if (i == 2) Talk(Talks.AddBack, () => Go(Step.Select));
        }, [PartName(part)]);
    }

    /// <summary>After a removal the script drops its choice to change the same part once more, and the indices follow.</summary>
    protected void EnterAfterSpecified()
    {
        bool removed = behav?.SpecifiedCommand == SpecCommand.Delete;
        if (removed) HomeTalk?.SetCustomize(Kuon.Talk.TalkManager.Command_DisableIfChoice, "1");
        Ask(Talks.Again, i =>
        {
            var tags = CoordinateBehaviour.EvaluateChoiceTag.ToList();
            if (removed)
            {
                tags.RemoveAt(1);
                HomeTalk?.ResetCustomize();
            }
            if (i >= tags.Count) return;
            Go(tags[i] switch
            {
                "Good" => Step.Good,
                "OneceMore" => Step.OnceMore,
                "Almost" => Step.Almost,
                "Another" => Step.Another,
                _ => Step.Exit,
            });
        });
    }

    protected void EnterOnceMore()
    {
        if (behav is { SpecifiedCommand: SpecCommand.Add }) behav.SpecifiedCommand = SpecCommand.Modify;
        Talk(Talks.OnceMore, () => Go(Step.SpecifiedExe));
        behav?.AddPool(Worn);
    }

    // ---- putting outfits on

    /// <summary>Puts an outfit on behind the overlay, whose end waits for the wait function; then runs <paramref name="next"/>.</summary>
    protected void PutOn(CoordinateData coord, Action next)
    {
        LoadSystem.Instance?.SusupendLoadEnd();
        behav?.LoadAndChangeClothes(coord, true, Live(next), WaitOverlay);
    }

    /// <summary>Releases the held overlay end once her parts are loaded, starts her idle animations; done when the overlay is gone.</summary>
    protected bool WaitOverlay()
    {
        var load = LoadSystem.Instance;
        if (load is { IsWaitLoadEnd: true })
        {
            load.ResumeLoadEnd();
            PlayIdle();
        }
        HomeTalk?.SetInputDisable(true);
        return load is not { IsLoadingUI: true };
    }

    protected void PlayIdle()
    {
        var an = stateData.Animator;
        if (an == null) return;
        for (int layer = 0; layer < IdleStates.Length; layer++) an.Play(IdleStates[layer], layer, 0);
    }

    /// <summary>Behind a new overlay, the stashed outfit goes back on; <paramref name="loaded"/> runs once it is.</summary>
    protected void PutStashBack(Action loaded)
    {
        var ids = Save?.CharacterData.GetMainCloth().ToArray() ?? [];
        var load = LoadSystem.Instance;
        void Back()
        {
            stateData.character?.ChangeClothes(ids, loaded);
            PlayIdle();
        }
        if (load == null) { Back(); return; }
        load.Execute(null);
        load.AddLoadEndCallBack(Back, 0);
    }

    protected static FsmFuncData Enter(Action enter) => new(enter, null, null);
}
