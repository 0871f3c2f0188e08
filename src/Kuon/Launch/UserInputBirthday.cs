/*
 * Loads the saved birthday into two pickers and writes it back on Save. Pickers count from 0 and
 * the save data from 1, so each crossing subtracts or adds one. While the screen is open, a month
 * change resizes the day picker.
 */
using Kuon.Data.Save;
using Kuon.Frame.Pickers;

namespace Kuon.Launch;

/// <summary>The birthday: a month picker and a day picker whose length follows the month (February always 29).</summary>
public sealed class UserInputBirthday : InputSave
{
    public static readonly int[] MonthDay = [31, 29, 31, 30, 31, 30, 31, 31, 30, 31, 30, 31];

    public VerticalScroll? birthdayMonth;
    public VerticalScroll? birthdayDay;

    protected internal override void Start()
    {
        var user = SaveSystem.Instance?.SaveData?.UserData;
        int month = Math.Clamp(user?.BirthMonth ?? 1, 1, 12);
        // The day is limited by the month already clamped: a saved 2/31 opens as 2/29, and absent
        // data opens as 1/1.
        int day = Math.Clamp(user?.BirthDay ?? 1, 1, MonthDay[month - 1]);
        if (birthdayMonth != null)
        {
            birthdayMonth.CenterContent = month - 1;
            birthdayMonth.AddValueChangeListener(OnChangeMonth);
        }
        if (birthdayDay != null)
        {
            // The count is set before the centre, so the chosen day falls within the month's
            // range.
            birthdayDay.MaxContentCount = MonthDay[month - 1];
            birthdayDay.CenterContent = day - 1;
        }
    }

    private void OnChangeMonth(int no)
    {
        if (birthdayDay != null && no >= 0 && no < MonthDay.Length) birthdayDay.MaxContentCount = MonthDay[no];
    }

    public override bool Save()
    {
        var user = SaveSystem.Instance?.SaveData?.UserData;
        // Without user data nothing is written, yet the result is true, so the birthday does not
        // stop the screen's decide.
        if (user == null) return true;
        if (birthdayMonth != null) user.BirthMonth = birthdayMonth.CurrectContentNo + 1;
        if (birthdayDay != null) user.BirthDay = birthdayDay.CurrectContentNo + 1;
        return true;
    }
}
