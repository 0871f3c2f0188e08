using Kuon.Frame.Services;
using Kuon.Frame.Util;

namespace Kuon.Memo;

/// <summary>The memos of a tab by due date, from the memo files as last read (a file is read again only once it
/// has changed); each answer holds copies the caller may change.</summary>
public sealed class MemoSystem : Singleton<MemoSystem>
{
    public const int MemoTabCount = 3;

    /// <summary>Memos due today.</summary>
    public List<MemoData> GetTodayMemo(int tabIndex) => Select(tabIndex, (m, today) => m.isEnableEndDate && m.EndDate == today);

    /// <summary>Memos due tomorrow.</summary>
    public List<MemoData> GetTomorrowMemo(int tabIndex) => Select(tabIndex, (m, today) => m.isEnableEndDate && m.EndDate == today.AddDays(1));

    /// <summary>Memos whose end date has passed.</summary>
    public List<MemoData> GetOverDeadlineMemo(int tabIndex) => Select(tabIndex, (m, today) => m.isEnableEndDate && m.EndDate < today);

    /// <summary>Memos without an end date, and memos due the day after tomorrow or later.</summary>
    public List<MemoData> GetFutureMemo(int tabIndex) =>
        Select(tabIndex, (m, today) => !m.isEnableEndDate || m.EndDate >= today.AddDays(2));

    private static List<MemoData> Select(int tabIndex, Func<MemoData, DateTime, bool> keep)
    {
        var today = DateTimeEx.Today;
        var list = new List<MemoData>();
        foreach (var memo in MemoIOSystem.Instance.Memos())
        {
            if (memo.tabIndex != tabIndex) continue;
            if (keep(memo, today)) list.Add(memo.Copy());
        }
        return list;
    }
}
