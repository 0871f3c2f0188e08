namespace Kuon.Data;

/// <summary>Fills the stamp-name lists of the main record from the stamp table at every start-up.</summary>
public static class CalendarStampSetting
{
    public const string StampAssetPath = "Assets/StampInfo";
    public const int StampListCount = 4;
    /// <summary>Entries of list 4 from here on were added later as placeholders named "追加…".</summary>
    public const int RenamedPlaceholderStart = 11;
    public const string PlaceholderMark = "追加";

    /// <summary>Runs on the live main record.</summary>
    public static void Init()
    {
        var save = RecordServices.CurrentSaveData();
        if (save != null) Init(save);
    }

    public static void Init(SaveData save)
    {
        var table = RecordServices.StampNames();
        if (table == null || table.Count < StampListCount) return;
        if (!save.IsInitialziedInfoForStampList)
        {
            save.StampList1Names = table[0].ToList();
            save.StampList2Names = table[1].ToList();
            save.StampList3Names = table[2].ToList();
            save.StampList4Names = table[3].ToList();
            save.IsInitialziedInfoForStampList = true;
        }
        else
        {
            var list4 = save.StampList4Names;
            while (list4.Count < table[3].Count) list4.Add(table[3][list4.Count]);
        }

        // placeholder names of list 4 are replaced by the table's names only while none of them was renamed
        var names = save.StampList4Names;
        int end = Math.Min(table[3].Count, names.Count);
        if (end <= RenamedPlaceholderStart) return;
        for (int i = RenamedPlaceholderStart; i < end; i++)
            if (names[i] == null || !names[i].Contains(PlaceholderMark, StringComparison.Ordinal)) return;
        for (int i = RenamedPlaceholderStart; i < end; i++) names[i] = table[3][i];
    }
}
