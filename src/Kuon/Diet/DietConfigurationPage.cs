/*
 * Edits the height, the goal weight and the goal mode of the diet, and resets the diet's data.
 * Enable calls OnActive, which loads the saved values into the pickers; the toggles and pickers
 * then change only what is shown until OnSaveButton writes it to the save data. Update holds both
 * pickers to their limits and handles the back key, and OnBack asks first when CheckData finds
 * unsaved changes. Heights and weights are compared as whole tenths, so float rounding cannot pass
 * for an edit.
 */
using Kuon.Data.Records;
using Kuon.Data.Save;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Inputs;
using Kuon.Frame.Pages;
using Kuon.Frame.Pickers;
using Kuon.Frame.Skins;
using Kuon.Frame.Tutorial;
using Kuon.Frame.Util;
using Kuon.Memo;
using ColorTag = Kuon.Data.Master.SkinInfo.Types.Color;
using TutoEx = Kuon.Data.Master.TutorialInfo.Ex.TutoEx;
using FadeType = Kuon.Frame.Pages.PageAnimator.FadeType;

namespace Kuon.Diet;

/// <summary>
/// The diet settings: the height, and the goal weight typed in freely or computed from the height by a
/// fixed BMI (healthy or slim); and the two-step reset of the whole diet mode.
/// </summary>
public sealed class DietConfigurationPage : Page
{
    /// <summary>
    /// Tells CheckValue which drum was turned: Upper holds the whole units, Under the tenths.
    /// </summary>
    public enum DrumRoll { Upper = 0, Under = 1 }

    public const float MaxWeight = 300;
    public const float MaxHeight = 300;
    public const int HealthFactor = 21, BeautyFactor = 20;
    public const string BackCheckText = "設定が変更されています\n保存せずに画面を移動しますか？";
    public static readonly string[] BackCheckButtons = ["はい", "いいえ"];
    public static readonly string[] DialogButtons = ["初期化", "キャンセル"];
    public static readonly string[] SecondDialogButtons = ["初期化", "キャンセル"];
    public const string ClearTitle = "ダイエットモード初期化";
    public const string ClearContent = "[初期化内容]<br><align=\"left\"><size=\"24\"><br>　　　　　　・現在の身長<br>　　　　　　・目標体重<br>　　　　　　・記録済み体重データ<br>　　　　　　・記録済みメモ<br><br></align>上記内容が初期化されます。";
    public const string ClearTips = "<color=#EA4681FF>※初期化後もダイエットモードは<br>　通常通りご利用いただけます。";
    public const string LastClearTitle = "<color=#ea4681>【最終通告】<br></color>";
    public const string LastClearContent = "<color=#ea4681>初期化を行なった場合<br>元に戻すことはできません。<br>本当に初期化しますか？</color><br>";

    public DietPageController? controller;
    public VerticalScroll? heightUpper, heightUnder, weightUpper, weightUnder;
    public SkinColor? weightPointColor;
    public Toggle? freeInputToggle, heathInputToggle, BeautyInputToggle;
    public GameObject? dietClearObj;
    public DietMainPage? mainPage;
    public ISoundEffect? selectSe;
    public GameObject? backObject;

    public int goalWeightToggle;
    public Action? activeCB;

    // the height as the page opened, for a user who has none stored yet
    private int openedHeightTenths;
    private bool weightEnabled = true;
    /// <summary>
    /// Set while a weight drum has no rows to colour yet; Update tries again each frame until both
    /// have some.
    /// </summary>
    private bool colourPending;
    private (int, int) lastHeight = (-1, -1), lastWeight = (-1, -1);

    // a turn the pickers do not report is still held to the limit
    private static void Watch(VerticalScroll? upper, VerticalScroll? under, float max, ref (int, int) last)
    {
        // Compares the drums with the last frame. If both changed at once the turn counts as one
        // of the upper drum, so an excess is cut from the tenths.
        var now = (DietWeightRecord.Shown(upper), DietWeightRecord.Shown(under));
        if (now.Item1 != last.Item1) CheckValue(upper, under, max, DrumRoll.Upper);
        else if (now.Item2 != last.Item2) CheckValue(upper, under, max, DrumRoll.Under);
        // Read again, because CheckValue may have moved a drum; storing the earlier values would
        // make that correction look like a new turn in the next frame.
        last = (DietWeightRecord.Shown(upper), DietWeightRecord.Shown(under));
    }

    private static DietData? Diet => SaveSystem.Instance?.DietData;
    /// <summary>
    /// Without save data the state counts as 0. The state END_ itself still counts as running.
    /// </summary>
    private static bool TutorialRuns => (Diet?.DietTutoState ?? 0) <= (int)TutorialSystem.DTutoState.END_;

    public void Init(Action? activeCB) => this.activeCB = activeCB;

    protected internal override void Update()
    {
        // rows made after the last switch take its colour
        if (colourPending) ColourWeightRows();
        Watch(heightUpper, heightUnder, MaxHeight, ref lastHeight);
        Watch(weightUpper, weightUnder, MaxWeight, ref lastWeight);
        if (!InputSystem.GetEscapeDown()) return;
        // The back key works only while a raycast reaches backObject, so something lying over it,
        // such as a dialog, holds the key back.
        if (backObject == null || !InputSystem.RaycastTarget(backObject)) return;
        OnBack();
    }

    public override Engine.Animation.Animator? Enable(FadeType type)
    {
        var a = base.Enable(type);
        OnActive();
        return a;
    }

    /// <summary>The page opens: the saved height, mode and goal (while the tutorial runs the pickers keep theirs).</summary>
    public void OnActive()
    {
        dietClearObj?.WqSetActive(TutorialSystem.Instance?.ChekcTutorialEx(TutoEx.Diet) ?? false);
        // Taken before the early returns, so CheckData has a height to compare with even when
        // nothing is loaded, and again below once the saved height is in the pickers.
        openedHeightTenths = HeightTenths;
        if (TutorialRuns) return;
        var diet = Diet;
        if (diet == null) return;
        if (diet.HeightReco.Count > 0) SetHeightText(diet.HeightReco.GetNewestData());
        openedHeightTenths = HeightTenths;
        goalWeightToggle = (int)diet.GoalWeighToggle;
        var on = diet.GoalWeighToggle switch
        {
            DietData.GoalWeight.Health => heathInputToggle,
            DietData.GoalWeight.Beauty => BeautyInputToggle,
            _ => freeInputToggle,
        };
        // Set without notifying: a notification could run OnValueChanged, which would replace the
        // saved goal with a computed one.
        foreach (var t in new[] { freeInputToggle, heathInputToggle, BeautyInputToggle }) t?.SetIsOnWithoutNotify(t == on);
        SetWeightEnable(diet.GoalWeighToggle == DietData.GoalWeight.Free);
        // The goal is shown as saved, not recomputed from the height, so opening the page does not
        // by itself count as a change of weight.
        SetWeightText(diet.WeightGoal);
    }

    /// <summary>The mode toggles changed: free input, or a goal computed from the height shown.</summary>
    public void OnValueChanged()
    {
        // Free input keeps the number in the drums as its starting point and only unlocks them.
        if (freeInputToggle is { IsOn: true })
        {
            goalWeightToggle = (int)DietData.GoalWeight.Free;
            SetWeightEnable(true);
            return;
        }
        // With no toggle on, the mode and the goal stay as they are and the drums are locked.
        int factor;
        if (heathInputToggle is { IsOn: true }) { goalWeightToggle = (int)DietData.GoalWeight.Health; factor = HealthFactor; }
        else if (BeautyInputToggle is { IsOn: true }) { goalWeightToggle = (int)DietData.GoalWeight.Beauty; factor = BeautyFactor; }
        else { SetWeightEnable(false); return; }
        // The goal comes from the height shown at this moment. The drums are locked after it, so
        // that the user cannot turn a computed goal.
        SetWeightText((float)GoalOf(factor, HeightTenths));
        SetWeightEnable(false);
    }

    /// <summary>factor × (height in metres)², to one decimal with ties away from zero, computed in decimal.</summary>
    public static decimal GoalOf(int factor, int heightTenths)
    {
        // Tenths of a centimetre become metres: 1600 is 160.0 cm, or 1.6 m. With factor 21 that
        // gives 53.76, rounded to 53.8; with factor 20 it gives 51.2. Decimal keeps binary error
        // from tipping a tie the wrong way.
        decimal m = heightTenths / 1000m;
        return Math.Round(factor * m * m, 1, MidpointRounding.AwayFromZero);
    }

    /// <summary>One toggle changed: the sound plays once per change of mode (when the old one goes off).</summary>
    public void OnValueChanged(bool value)
    {
        if (!value) selectSe?.Play();
    }

    public void OnValueChangedHeightUpper() => CheckValue(heightUpper, heightUnder, MaxHeight, DrumRoll.Upper);
    public void OnValueChangedHeightUnder() => CheckValue(heightUpper, heightUnder, MaxHeight, DrumRoll.Under);
    public void OnValueChangedWeightUpper() => CheckValue(weightUpper, weightUnder, MaxWeight, DrumRoll.Upper);
    public void OnValueChangedWeightUnder() => CheckValue(weightUpper, weightUnder, MaxWeight, DrumRoll.Under);

    /// <summary>
    /// Holds a pair of drums to max by moving the one the user did not turn, so the turn just made
    /// is kept.
    /// </summary>
    public static void CheckValue(VerticalScroll? upper, VerticalScroll? under, float max, DrumRoll roll)
    {
        if (upper == null || under == null) return;
        // In tenths with max 300, 300.0 is 3000 and passes, while 300.1 is 3001 and is corrected:
        // to 299.1 if the tenths were turned, to 300.0 if the whole units were.
        if (DietWeightRecord.Shown(upper) * 10 + DietWeightRecord.Shown(under) <= max * 10) return;
        if (roll == DrumRoll.Under) upper.CenterContent = (int)max - 1;
        else under.CenterContent = 0;
    }

    public void SetHeightText(float height) => DietWeightRecord.SetWeight(heightUpper, heightUnder, height);
    public void SetWeightText(float weight) => DietWeightRecord.SetWeight(weightUpper, weightUnder, weight);

    /// <summary>
    /// Whole tenths of both drums, so 165 and 3 give 1653.
    /// </summary>
    private int HeightTenths => DietWeightRecord.Shown(heightUpper) * 10 + DietWeightRecord.Shown(heightUnder);
    private int WeightTenths => DietWeightRecord.Shown(weightUpper) * 10 + DietWeightRecord.Shown(weightUnder);

    public float GetHeight() => HeightTenths / 10f;
    public float GetWeight() => WeightTenths / 10f;

    public bool WeightEnabled => weightEnabled;

    /// <summary>
    /// Locks or unlocks the goal drums and colours the decimal point and the rows to match; the
    /// numbers stay as they are.
    /// </summary>
    public void SetWeightEnable(bool enable)
    {
        weightEnabled = enable;
        foreach (var drum in new[] { weightUpper, weightUnder })
            if (drum != null) drum.IsInput = enable;
        weightPointColor?.Change(enable ? ColorTag.Yes_main : ColorTag.Deactive_main);
        ColourWeightRows();
    }

    private void ColourWeightRows()
    {
        colourPending = false;
        foreach (var drum in new[] { weightUpper, weightUnder })
        {
            if (drum == null) continue;
            // A drum without rows cannot be coloured now, so the job stays pending for Update.
            if (drum.scrollItems.Length == 0) colourPending = true;
            foreach (var item in drum.scrollItems) (item as ScrollItemText)?.SetEnable(weightEnabled);
        }
    }

    /// <summary>True while the page shows something other than what is saved.</summary>
    public bool CheckData()
    {
        var diet = Diet;
        if (diet == null) return false;
        if (WeightTenths != DietMainPage.Tenths(diet.WeightGoal)) return true;
        // A user with no stored height is compared with the height the page opened with; otherwise
        // the picker's initial value would count as an edit.
        if (diet.HeightReco.Count > 0 ? DietMainPage.Tenths(diet.HeightReco.GetNewestData()) != HeightTenths : openedHeightTenths != HeightTenths) return true;
        return goalWeightToggle != (int)diet.GoalWeighToggle;
    }

    public void OnBack()
    {
        if (!CheckData())
        {
            controller?.RemovePage(FadeType.SlideDown);
            return;
        }
        DialogSystem.Instance?.Show(BackCheckText, BackCheckButtons, no =>
        {
            // Answer 0 is the first button, はい: the page closes and the edits are dropped. Any
            // other answer stays on the page.
            if (no == 0) controller?.RemovePage(FadeType.SlideDown);
        }, DialogSystem.Layout.Title, 0);
    }

    public void OnSaveButton()
    {
        var diet = Diet;
        if (diet == null) return;
        var today = DateTimeEx.Today;
        diet.HeightReco.SetOrAdd(today.Year, today.Month, today.Day, GetHeight());
        // Must run before WeightGoal is overwritten below, since it compares the old goal with the
        // new one; an unchanged goal leaves the flag alone.
        if (DietMainPage.Tenths(diet.WeightGoal) != WeightTenths) diet.GoalWeightTalkFlag = false;
        diet.GoalWeighToggle = (DietData.GoalWeight)goalWeightToggle;
        diet.WeightGoal = GetWeight();
        // Called before Save, so whatever the callback changes in the save data is written along
        // with it.
        if (TutorialRuns) activeCB?.Invoke();
        SaveSystem.Instance?.Save();
        controller?.RemovePage(FadeType.SlideDown);
    }

    /// <summary>The reset button: two questions, then everything of the diet mode but its tutorial is cleared.</summary>
    public void OnClearExe()
    {
        var dialogs = DialogSystem.Instance;
        if (dialogs == null) return;
        dialogs.Show([ClearTitle, ClearContent, ClearTips], DialogButtons, no =>
        {
            // Only button 0 goes on to the second question, and only button 0 there clears the
            // data.
            if (no != 0) return;
            dialogs.Show([LastClearTitle, LastClearContent, ""], SecondDialogButtons, last =>
            {
                if (last == 0) OnLastClear();
            }, DialogSystem.Layout.TitleContentTips, 0);
        }, DialogSystem.Layout.TitleContentTips, 0);
    }

    /// <summary>
    /// Clears without asking, so the questions have to come first, as in OnClearExe. The diet data
    /// goes back to its constants and the pickers follow.
    /// </summary>
    public void OnLastClear()
    {
        var diet = Diet;
        if (diet == null) return;
        var memos = DietMemoIOSystem.Instance;
        // The memos are kept apart from the diet data, so clearing the records would leave them
        // behind.
        foreach (var name in memos.GetAllFileName()) memos.Delete(name);
        diet.WeightReco.Clear();
        diet.HeightReco.Clear();
        diet.WeightGoal = DietData.ConstantWeightGoal;
        diet.GoalWeighToggle = DietData.GoalWeight.Free;
        var today = DateTimeEx.Today;
        // The emptied height history gets the default height for today, so a height record exists
        // again for the page and for the BMI of later weights.
        diet.HeightReco.SetOrAdd(today.Year, today.Month, today.Day, DietData.ConstantHeight);
        diet.WeightReco.Changed = true;
        goalWeightToggle = (int)DietData.GoalWeight.Free;
        // The pickers and the main page are brought in line with the cleared data before the page
        // closes.
        SetWeightText(DietData.ConstantWeightGoal);
        SetHeightText(DietData.ConstantHeight);
        mainPage?.WeightInfoUpdate();
        SaveSystem.Instance?.Save();
        controller?.RemovePage(FadeType.SlideDown);
    }
}
