using Kuon.Data.Master;
using Kuon.Engine.Core;

namespace Kuon.Data.Records;

/// <summary>Fills the stamp-name lists of the main record from the stamp table at every start-up.</summary>
public static class CalendarStampSetting
{
    public const string StampAssetPath = "Assets/StampInfo";
    public const int StampListCount = 4;
    public const string PlaceholderMark = "追加";

    /// <summary>Runs on the live main record.</summary>
    public static void Init()
    {
        var save = RecordServices.CurrentSaveData();
        if (save != null) Init(save);
    }

    public static void Init(SaveData save)
    {
        var table = MasterDataLoader.Load<StampInfo>(StampAssetPath);
        if (table == null || table.StampListInfo.Count < StampListCount)
        {
            Debug.LogError("スタンプテーブルを読み込めませんでした: " + StampAssetPath);
            return;
        }
        var lists = table.StampListInfo.Take(StampListCount).Select(l => l.StampItemInfo.Select(i => i.name).ToList()).ToList();
        if (!save.IsInitialziedInfoForStampList)
        {
            save.StampList1Names = lists[0];
            save.StampList2Names = lists[1];
            save.StampList3Names = lists[2];
            save.StampList4Names = lists[3].ToList();
            save.IsInitialziedInfoForStampList = true;
        }
        else
        {
            // a saved list shorter than the table's gets the missing names, so no reader indexes past its end
            Lengthen(save.StampList1Names, lists[0]);
            Lengthen(save.StampList2Names, lists[1]);
            Lengthen(save.StampList3Names, lists[2]);
            Lengthen(save.StampList4Names, lists[3]);
        }

        // stamps added to list 4 after the first eleven came with placeholder names containing "追加":
        // they take the table's names only while none of them was renamed by the user
        var names = save.StampList4Names;
        int end = Math.Min(lists[3].Count, names.Count);
        if (end <= StampInfo.Stamp4NumOld) return;
        for (int i = StampInfo.Stamp4NumOld; i < end; i++)
            if (names[i] == null || !names[i].Contains(PlaceholderMark, StringComparison.Ordinal)) return;
        for (int i = StampInfo.Stamp4NumOld; i < end; i++) names[i] = lists[3][i];
    }

    private static void Lengthen(List<string> names, List<string> table)
    {
        while (names.Count < table.Count) names.Add(table[names.Count]);
    }
}
