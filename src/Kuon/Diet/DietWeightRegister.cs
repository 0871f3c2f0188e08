/*
 * Corrects the weight of one day that is already recorded. Show copies the record into the two
 * pickers, Update holds the pair to the upper limit while the dialog is visible, and OnRegist
 * stores the shown value, saves and then notifies the caller. Splitting, reading and capping the
 * weight are left to static helpers of DietWeightRecord, so a change there affects this dialog
 * too.
 */
using System.Globalization;
using Kuon.Data.Records;
using Kuon.Data.Save;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Pickers;
using Kuon.Frame.Util;
using Kuon.Home;

namespace Kuon.Diet;

/// <summary>The small dialog that corrects the weight of a recorded day.</summary>
public sealed class DietWeightRegister : DialogBase
{
    public const string DateFormat = "{0}/{1:00}/{2:00} {3}";

    public GameObject? dialogObject;
    public VerticalScroll? weightUpper, weightUnder;
    public Text? dateText;
    public DietRecord.Record record;
    public float weightValue;
    private Action? changeCallback;

    public event Action? ChangeCallback
    {
        add => changeCallback += value;
        remove => changeCallback -= value;
    }

    private (int, int) lastWeight = (-1, -1);

    protected internal override void Update()
    {
        if (!IsShowing) return;
        var now = (DietWeightRecord.Shown(weightUpper), DietWeightRecord.Shown(weightUnder));
        // If both pickers moved in one frame, only the whole part's rule runs: 300 with 4 tenths
        // becomes 300.0, whereas turning the tenths alone gives 299.4.
        if (now.Item1 != lastWeight.Item1) OnValueChangedWeightUpper();
        else if (now.Item2 != lastWeight.Item2) OnValueChangedWeightUnder();
        // Read again because the limit may just have moved a picker.
        lastWeight = (DietWeightRecord.Shown(weightUpper), DietWeightRecord.Shown(weightUnder));
    }

    public override bool IsShowing => dialogObject != null && dialogObject.ActiveSelf;
    public override bool IsBack => true;

    public void Show(DietRecord.Record record, Action? changeCallback)
    {
        // Replaces the whole delegate, so handlers added through the event must be added after
        // this call.
        this.changeCallback = changeCallback;
        this.record = record;
        dialogObject?.WqSetActive(true);
        weightValue = record.Value;
        var t = record.Time;
        if (dateText != null)
            dateText.Value = string.Format(CultureInfo.InvariantCulture, DateFormat, t.Year, t.Month, t.Day, DietMainPage.WeekDays[(int)t.DayOfWeek]);
        SetWeightText(weightValue);
    }

    public void SetWeightText(float value) => DietWeightRecord.SetWeight(weightUpper, weightUnder, value);

    public float GetWeight() => DietWeightRecord.ValueOf(weightUpper, weightUnder);

    public void OnValueChangedWeightUpper() => DietWeightRecord.Limit(weightUpper, weightUnder, true);

    public void OnValueChangedWeightUnder() => DietWeightRecord.Limit(weightUpper, weightUnder, false);

    public void OnRegist()
    {
        weightValue = GetWeight();
        var t = record.Time;
        SaveSystem.Instance?.DietData?.WeightReco.SetOrAdd(t.Year, t.Month, t.Day, weightValue);
        SaveSystem.Instance?.Save();
        // Cleared before the call, so each callback runs once, after the new weight is stored.
        var cb = changeCallback;
        changeCallback = null;
        cb?.Invoke();
        dialogObject?.WqSetActive(false);
    }

    public void OnClose() => dialogObject?.WqSetActive(false);
}
