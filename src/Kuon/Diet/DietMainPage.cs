/*
 * Shows the newest weight record as figures and starts the recording of a new one.
 * WeightInfoUpdate reads the saved diet data and fills the texts, colours and badge; it runs at
 * the start, when the page comes to the front and when the day changes, and ends by mirroring the
 * goal and the change into the screenshot copies. Recording goes from OnRecordButton through the
 * talk's choices to TalkCommand, which opens one of two entry boxes. Two covers guard the page
 * meanwhile: recoMask during the talk, mask while a box is open.
 */
using System.Globalization;
using Kuon.Data.Records;
using Kuon.Data.Save;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Inputs;
using Kuon.Frame.Pages;
using Kuon.Frame.Scenes;
using Kuon.Frame.Skins;
using Kuon.Frame.Tutorial;
using Kuon.Frame.Util;
using Kuon.Home;
using Kuon.Talk;
using ColorTag = Kuon.Data.Master.SkinInfo.Types.Color;
using Ident = Kuon.Data.Master.CharaInfo.Talk.Identifier;
using TutoEx = Kuon.Data.Master.TutorialInfo.Ex.TutoEx;
using FadeType = Kuon.Frame.Pages.PageAnimator.FadeType;

namespace Kuon.Diet;

/// <summary>
/// The diet screen's first page: the newest weight, its BMI, the distance to the goal and the change since
/// the record before, a badge while today is not recorded, and the way into recording a weight.
/// </summary>
public sealed class DietMainPage : Page
{
    public const string GoalClearText = "目標達成";
    public const string ToGoalTagText = "目標まで";
    public const float BMIMax = 99.9f;
    public const string kg = "kg";
    public const string NoDateText = "  -  /  -  /  -  ";
    public const string NoDayOfWeekText = "-";
    /// <summary>
    /// Indexed by DayOfWeek, whose Sunday is 0, so the order must stay.
    /// </summary>
    public static readonly string[] WeekDays = ["Sun", "Mon", "Tue", "Wed", "Thu", "Fri", "Sat"];

    /// <summary>The record talk's choices, in this order.</summary>
    public readonly string[] commands = ["今日の体重を記録", "過去の体重を記録", "戻る"];

    public TalkManager? talkManager;
    public TalkChoice? talkChoice;
    public DietPageController? controller;
    public GameObject? weightRecordBox, dayRecordBox, mask, recoMask;
    public Text? dateText, dayOfWeekText, weightText, bmiText, toGoalWeightText, toGoalText, previousWeightText;
    public SkinColor? toGoalColor, toGoalTextColor, bmiTextColor;
    public GameObject? badge;
    public ISoundEffect? backSe;
    /// <summary>The back button: the back key counts only while nothing covers it.</summary>
    public GameObject? backObject;
    /// <summary>The entry boxes' logic, made ready each time a box opens.</summary>
    public DietWeightRecord? weightRecord;
    /// <summary>The copies of the goal and the change that a shared screenshot shows in place of the figures.</summary>
    public SkinColor? ssGoalColor, ssGoalTextColor;
    public Text? ssGoalWeightText, ssGoalText, ssPreviousWeightText;

    private DateTime shownDay;

    private static DietData? Diet => SaveSystem.Instance?.DietData;
    private static string F1(double v) => v.ToString("0.0", CultureInfo.InvariantCulture);

    protected internal override void Start() => WeightInfoUpdate();

    protected internal override void Update()
    {
        // left open past midnight: the badge and the figures belong to the new day
        if (DateTimeEx.Today != shownDay) WeightInfoUpdate();
        if (!InputSystem.GetEscapeDown()) return;
        if (backObject == null || !InputSystem.RaycastTarget(backObject)) return;
        OnBack();
    }

    /// <summary>
    /// The goal, the height and the records can change on other pages, so the figures are read
    /// again on each return.
    /// </summary>
    public override void GoFront()
    {
        base.GoFront();
        WeightInfoUpdate();
    }

    /// <summary>Fills the figures from the newest records.</summary>
    public void WeightInfoUpdate()
    {
        // Without this, Update would refill the figures on every frame.
        shownDay = DateTimeEx.Today;
        var diet = Diet;
        var weights = diet?.WeightReco;
        var heights = diet?.HeightReco;
        // Both a weight and a height record are needed; with either missing, or no save data, the
        // whole card falls back to placeholders.
        if (weights == null || heights == null || weights.Count == 0 || heights.Count == 0)
        {
            Set(weightText, "0.0");
            Set(bmiText, "0.0");
            bmiTextColor?.Change(ColorTag.Text_Time);
            Set(toGoalText, ToGoalTagText);
            Set(toGoalWeightText, "0.0" + kg);
            toGoalColor?.Change(ColorTag.Deactive_main);
            toGoalTextColor?.Change(ColorTag.Deactive_main);
            Set(previousWeightText, "0.0" + kg);
            Set(dateText, NoDateText);
            Set(dayOfWeekText, NoDayOfWeekText);
        }
        else
        {
            var date = weights.GetNewestDate();
            float w = weights.GetNewestData();
            Set(dateText, string.Create(CultureInfo.InvariantCulture, $"{date.Year}/{date.Month}/{date.Day}"));
            Set(dayOfWeekText, WeekDays[(int)date.DayOfWeek]);
            Set(weightText, F1(w));

            float h = heights.GetNewestData();
            // Guards the division: a height of zero or less leaves the BMI at 0.0 while the other
            // figures are still filled.
            if (h <= 0)
            {
                Set(bmiText, "0.0");
                bmiTextColor?.Change(ColorTag.Text_Time);
            }
            else
            {
                // 52.3 kg at 160 cm is 52.3 / (1.6 × 1.6) = 20.43, shown as 20.4. 30 kg at 50 cm
                // would be 120 and shows 99.9 in the warning colour.
                double m = h / 100.0;
                double b = w / (m * m);
                bool over = b > BMIMax;
                Set(bmiText, over ? BMIMax.ToString(CultureInfo.InvariantCulture) : F1(b));
                bmiTextColor?.Change(over ? ColorTag.Warn_main : ColorTag.Text_Time);
            }

            // in tenths, so 53.0 against a goal of 53.0 is reached whatever the floats hold
            int d = Tenths(diet!.WeightGoal) - Tenths(w);
            // Goal 50.0 and weight 52.3 give 500 - 523 = -23, shown as -2.3kg; goal 53.0 and
            // weight 52.5 give 5, reached and shown as +0.5kg.
            string t = F1(d / 10.0);
            bool reached = d >= 0;
            Set(toGoalText, reached ? GoalClearText : ToGoalTagText);
            Set(toGoalWeightText, (reached ? "+" : "") + t + kg);
            var tag = reached ? ColorTag.New_main : ColorTag.Deactive_main;
            toGoalColor?.Change(tag);
            toGoalTextColor?.Change(tag);

            // Newest minus the one before, or 0 for a single record. 52.3 after 52.8 gives -5,
            // shown as -0.5kg; only a gain gets a plus sign.
            int x = weights.Count >= 2 ? Tenths(w) - Tenths(weights.GetDataFromNewest(1)) : 0;
            Set(previousWeightText, (x > 0 ? "+" : "") + F1(x / 10.0) + kg);
        }
        // Worked out apart from the figures: today's weight counts even with no height record, and
        // no weights at all leaves the badge on.
        bool today = weights != null && weights.Count > 0 && weights.GetNewestDate().Date == DateTimeEx.Today;
        badge?.WqSetActive(!today);
        // Has to come last, as it copies what was just written.
        CopyForScreenShot();
    }

    private void CopyForScreenShot()
    {
        if (toGoalColor != null) ssGoalColor?.Change(toGoalColor.ColorTag);
        if (toGoalTextColor != null) ssGoalTextColor?.Change(toGoalTextColor.ColorTag);
        Set(ssGoalWeightText, toGoalWeightText?.Value ?? "");
        Set(ssGoalText, toGoalText?.Value ?? "");
        Set(ssPreviousWeightText, previousWeightText?.Value ?? "");
    }

    /// <summary>
    /// Rounds to whole tenths so that differences are taken between integers: 53.0 becomes 530.
    /// </summary>
    internal static int Tenths(float v) => (int)Math.Round(v * 10.0, MidpointRounding.ToEven);

    private static void Set(Text? text, string value)
    {
        if (text != null) text.Value = value;
    }

    // ---- recording

    public void OnRecordButton()
    {
        // Covers the page until TalkCommand gets a choice; the back key is ignored too, as the
        // back button is no longer on top.
        recoMask?.WqSetActive(true);
        talkManager?.Play(Ident.RecordButtonPush, 0, false, null, false, null);
        talkChoice?.Play(commands, commands, TalkCommand, false, false);
    }

    /// <summary>
    /// Matches by text against the same commands array that OnRecordButton hands over, so a text
    /// outside it does nothing.
    /// </summary>
    public void TalkCommand(string command)
    {
        if (command == commands[0] || command == commands[1])
        {
            // The entry logic is made ready before its box appears; then the cover passes from
            // recoMask to mask.
            weightRecord?.OnActive();
            (command == commands[0] ? weightRecordBox : dayRecordBox)?.WqSetActive(true);
            recoMask?.WqSetActive(false);
            mask?.WqSetActive(true);
            talkManager?.Stop();
        }
        else if (command == commands[2])
        {
            recoMask?.WqSetActive(false);
            talkChoice?.Off();
            talkManager?.Stop();
        }
    }

    // ---- the other buttons

    public void OnConfiguration() => controller?.AddPage(DietPageController.PageType.Configuration, FadeType.SlideUp);

    public void OnGraph() => controller?.AddPage(DietPageController.PageType.Graph, FadeType.SlideUp);

    public void OnHelpButton() => TutorialSystem.Instance?.PlayTutorialExAgain(TutoEx.Diet);

    public void OnBack()
    {
        backSe?.Play();
        SceneSystem.Instance?.Load(SceneSystem.Type.SCENE, GameScene.SceneName);
    }
}
