using Kuon.Data.Master;
using Kuon.Data.Save;
using Kuon.Engine.Core;
using Kuon.Frame.Inputs;
using Kuon.Frame.Services;
using TutoEx = Kuon.Data.Master.TutorialInfo.Ex.TutoEx;

namespace Kuon.Frame.Tutorial;

/// <summary>
/// The user's progress through the first-run tutorial, and the once-only tip dialogs: a tip asked for
/// while another is open waits in a queue; enhancement tips follow the open tip in the same dialog.
/// </summary>
public sealed class TutorialSystem : SingletonMono<TutorialSystem>
{
    public enum TutoState
    {
        Begin = 0, Name = 1, AskKuon = 2, Alarm = 3, AlarmAfterOK = 4, AlarmAfterNG = 5, ForKuon1 = 6, Calender = 7,
        ForKuon2 = 8, Memo = 9, Hair = 10, Closet = 11, ClosetAf = 12, Error = 13, Restart = 14, Tap1 = 15, Tap2 = 16,
        Tap3 = 17, Tap4 = 18, Extention = 19, Shop = 20, Last = 21, End = 22,
    }

    /// <summary>The steps of the diet mode's guided first visits; from <see cref="DTutoState.Last"/> on it runs normally.</summary>
    public enum DTutoState
    {
        Begin = -1, IN_ = 0, InputDATA_ = 1, BackMAIN_ = 2, InputWeight_ = 3, InputWeightAF_ = 4, Graph = 5, GraphAF_ = 6,
        EX_ = 7, END_ = 8, Last = 9,
    }

    public delegate void TutoExCallback();

    public const string DataPath = "Assets/TutorialInfo";

    private TutorialInfo? info;
    public TutorialDialog? dialog;
    private readonly Queue<TutoEx> tutoExQuene = new();
    private readonly Queue<TutoEx> tutoEnhanceQuene = new();
    /// <summary>Run once when the dialog closes with no tip waiting.</summary>
    public TutoExCallback? tutoExCallback;

    public TutorialDialog? TutorialDialog => dialog;
    public int EnhanceQueneCount => tutoEnhanceQuene.Count;
    public int WaitingCount => tutoExQuene.Count;

    private static Data.Records.SaveData? Save => SaveSystem.Instance?.SaveData;

    protected internal override void Awake()
    {
        base.Awake();
        if (!IsInstance) return;
        info = MasterDataLoader.Load<TutorialInfo>(DataPath);
        dialog?.Init(info, OnCloseTutorialEx);
        InputGate.TutorialDialogPlaying = () => Instance?.dialog is { IsPlay: true };
    }

    protected internal override void OnDestroy()
    {
        if (IsInstance) InputGate.TutorialDialogPlaying = null;
        base.OnDestroy();
    }

    protected internal override void Update()
    {
        if (!IsInstance || dialog is not { IsPlay: true }) return;
        if (!InputSystem.GetEscapeDownFromTutorial()) return;
        var back = dialog.buttons[(int)TutorialDialog.ButtonType.Back];
        if (back == null || !back.GameObject.ActiveInHierarchy || back.TargetGraphic == null) return;
        if (InputSystem.RaycastTarget(back.TargetGraphic) && back.IsInteractable()) back.OnClick.Invoke();
    }

    public bool IsTutorial => (Save?.TutorialState ?? 0) < (int)TutoState.End;

    /// <summary>While set the tutorial's step stays where it is: the demonstration opens screens the tutorial leads
    /// through without taking the user along it.</summary>
    public bool Held { get; set; }

    public void GoTutorial(TutoState state)
    {
        if (Held || Save is not { } save) return;
        save.TutorialState = (int)state;
        RequestSave();
    }

    public void GoDietTutorial(int state)
    {
        if (SaveSystem.Instance?.DietData is not { } diet) return;
        diet.DietTutoState = state;
        RequestSave();
    }

    public bool PlayTutorialEx(TutoEx tuto, Action? onEnd = null)
    {
        if (ChekcTutorialEx(tuto)) return false;
        PlayedTutorialEx(tuto);
        Show(tuto, onEnd);
        var unlock = info?.UnLockTipSheet.Param;
        if (unlock != null && (int)tuto < unlock.Count)
            foreach (var other in unlock[(int)tuto].TipNames) PlayedTutorialEx((TutoEx)(int)other);
        return true;
    }

    public bool ChekcTutorialEx(TutoEx tuto) => Save?.PlayedTutorialEx.Contains((int)tuto) ?? false;

    public void PlayedTutorialEx(TutoEx tuto)
    {
        if (Save is not { } save) return;
        save.PlayedTutorialEx.Add((int)tuto);
        RequestSave();
    }

    public void PlayTutorialExAgain(TutoEx tuto, Action? onEnd = null)
    {
        PlayedTutorialEx(tuto);
        Show(tuto, onEnd);
    }

    public void PlayTutorialExNoSave(TutoEx tuto, Action? onEnd = null) => Show(tuto, onEnd);

    public void PlayTutorialEnhancement(TutoEx tuto)
    {
        PlayedTutorialEx(tuto);
        tutoEnhanceQuene.Enqueue(tuto);
    }

    /// <summary>Shows the tip now, or queues it (without its end action) while another is shown.</summary>
    public void Show(TutoEx tuto, Action? onEnd)
    {
        if (dialog == null) { Debug.LogWarning($"No tip dialog to show {tuto}"); return; }
        if (dialog.IsPlay) tutoExQuene.Enqueue(tuto);
        else dialog.Show(tuto, onEnd);
    }

    public void ShowEX()
    {
        if (tutoEnhanceQuene.Count == 0 || dialog == null) return;
        dialog.Show(tutoEnhanceQuene.Dequeue(), null);
    }

    public void ClearList() => tutoEnhanceQuene.Clear();

    public bool IsEndKitchenTimer => (Save?.KitchenTimerData.TutorialKitchenTimerState ?? 0) > 2;

    private void OnCloseTutorialEx()
    {
        if (tutoExQuene.Count > 0)
        {
            dialog?.Show(tutoExQuene.Dequeue(), null);
            return;
        }
        var callback = tutoExCallback;
        tutoExCallback = null;
        callback?.Invoke();
    }

    private static void RequestSave() => SaveSystem.Instance?.Save();

    /// <summary>Builds the tip dialog under the systems object and the service beside it.</summary>
    public static TutorialSystem AddTo(GameObject systems)
    {
        var d = TutorialDialog.Build(systems.Transform);
        return systems.AddComponent<TutorialSystem>(t => t.dialog = d);
    }
}
