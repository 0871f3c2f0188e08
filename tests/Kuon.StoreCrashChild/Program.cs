using Kuon.Calendar;
using Kuon.Engine.Core;
using Kuon.Engine.Platform;
using Kuon.Memo;

namespace Kuon.StoreCrashChild;

/// <summary>
/// Rewrites one memo and one calendar event in a loop, each version recognisable by its number, and reports every
/// version that has been written ("memo N", "calendar N"), until it is killed.
/// Arguments: the data folder and the first version number.
/// </summary>
public static class Program
{
    public static readonly Guid MemoID = new("6f1c2a4e-0b7d-4c1e-9a55-3d2f8e6b7c10");
    public const string EventID = "crash-event";

    /// <summary>The text of a version: its number and a long run of one letter chosen by it.</summary>
    public static string Payload(int version, int length) => "v" + version + ":" + new string((char)('a' + version % 26), length);

    public static int Main(string[] args)
    {
        if (args.Length < 2) return 2;
        Debug.Enabled = false;
        using var session = new HeadlessSession();
        Clock.Current = new SystemClock();
        AppOptions.Current = AppOptions.Parse(["--data", args[0]], out _)!;
        int version = int.Parse(args[1]);
        var memo = new MemoData { memoText = "", tabIndex = 1, endYear = 2024, endMonth = 5, endDay = 9 };
        memo.SetID(MemoID);
        Console.WriteLine("started");
        while (true)
        {
            version++;
            memo.memoText = Payload(version, 300_000);
            if (MemoIOSystem.Instance.SaveMemo(memo) != null) Console.WriteLine("memo " + version);
            var e = CalendarEventStoreData.EventData.Create(Payload(version, 100_000), 1, true, 2024, 5, 9, 0, 0, 0, 0, 0);
            e.ID = EventID;
            if (CalendarSystem.Instance.AddEvent(e)) Console.WriteLine("calendar " + version);
        }
    }
}
