using Kuon.Engine.Core;
using Kuon.Engine.Json;
using Kuon.Engine.Platform;

namespace Kuon.Data.Records;

/// <summary>
/// The user's nights: wake-up key → fall-asleep key, latest wake-up first. Key 0 holds the fall-asleep
/// time of a night that has not ended yet; it is not a night and no read returns it.
/// </summary>
public sealed class SleepRecord : ISerializationCallbackReceiver
{
    public enum Scale { Day = 0, Week = 1, Month = 2 }

    public const long PendingKey = 0;

    /// <summary>Marks of one night.</summary>
    public sealed class RecordParam
    {
        public bool UserInput;
    }

    /// <summary>One night as handed to readers.</summary>
    public readonly record struct Record(DateTime WakeUpTime, DateTime SleepTime)
    {
        public DateTime AwakeTime => WakeUpTime;
        public DateTime AsleepTime => SleepTime;
        public long Key => DateTimeToBin(WakeUpTime);
        public long Value => DateTimeToBin(SleepTime);
    }

    private static readonly Comparer<long> NewestFirst = Comparer<long>.Create((x, y) => y.CompareTo(x));

    [MemoryOnly] private SortedList<long, long> recordList = new(NewestFirst);
    [MemoryOnly] private Dictionary<long, RecordParam> recordParamList = new();
    private long[]? keySerialize;
    private long[]? valueSerialize;
    private long[]? keyRecordParamSerialize;
    private RecordParam[]? valueRecordParamSerialize;

    /// <summary>The key of a time: its clock ticks cut to whole minutes.</summary>
    public static long DateTimeToBin(DateTime time) => new DateTime(time.Year, time.Month, time.Day, time.Hour, time.Minute, 0).Ticks;

    public static DateTime BinToDateTime(long key) => SavedTime.FromTicks(key, "sleep");

    /// <summary>Every stored night and the pending entry, by reference.</summary>
    public SortedList<long, long> RecordList => recordList;

    /// <summary>Number of nights (the pending entry is not counted).</summary>
    public int Count => recordList.Count - (HasPending ? 1 : 0);

    public bool HasPending => recordList.ContainsKey(PendingKey);

    // the nights sit before the pending entry, which sorts last
    private long NightKey(int i) => recordList.Keys[i];
    private Record Night(int i) => new(BinToDateTime(recordList.Keys[i]), BinToDateTime(recordList.Values[i]));

    /// <summary>The character has fallen asleep: the pending entry, replacing an earlier one.</summary>
    public void RegisterAsleepTime(DateTime asleepTime)
    {
        Debug.Log("[Sleep]就寝(Asleep):" + asleepTime);
        recordList[PendingKey] = DateTimeToBin(asleepTime);
    }

    /// <summary>The user has woken: the pending entry becomes a night (when allowed) and is removed.</summary>
    public void RegisterAwakeTime(DateTime awakeTime)
    {
        if (!recordList.TryGetValue(PendingKey, out var asleep))
        {
            Debug.Log("[Sleep]就寝データがない");
            return;
        }
        RegisterSleepTime(awakeTime, BinToDateTime(asleep), false);
        recordList.Remove(PendingKey);
    }

    /// <summary>Stores one night; false when it was refused (with its log line).</summary>
    public bool RegisterSleepTime(DateTime awakeTime, DateTime asleepTime, bool userInput)
    {
        Debug.Log("[Sleep]起床(Awake):" + awakeTime + " 就寝(Asleep):" + asleepTime);
        if (awakeTime - asleepTime >= TimeSpan.FromHours(24))
        {
            Debug.Log("[Sleep]24時間以上の睡眠データは登録できません");
            return false;
        }
        long awakeKey = DateTimeToBin(awakeTime), asleepKey = DateTimeToBin(asleepTime);
        if (asleepKey >= awakeKey)
        {
            Debug.Log("[Sleep]起床時刻より前に就寝していないデータは登録できません");
            return false;
        }
        var day = awakeTime.Date;
        for (int i = 0; i < recordList.Count; i++)
        {
            long key = recordList.Keys[i];
            if (key == PendingKey || BinToDateTime(key).Date != day) continue;
            if (!userInput && recordParamList.TryGetValue(key, out var mark) && mark.UserInput)
            {
                Debug.Log("[Sleep]" + key + "はユーザー入力のデータ");
                return false;
            }
            recordList.RemoveAt(i);
            recordParamList.Remove(key);
            break;
        }
        recordList[awakeKey] = asleepKey;
        recordParamList[awakeKey] = new RecordParam { UserInput = userInput };
        return true;
    }

    public RecordParam? GetUserRecordParam(DateTime awakeTime) =>
        recordParamList.TryGetValue(DateTimeToBin(awakeTime), out var p) ? p : null;

    public void Remove(long key)
    {
        recordList.Remove(key);
        recordParamList.Remove(key);
    }

    public void SleepDataReset()
    {
        recordList.Clear();
        recordParamList.Clear();
    }

    /// <summary>The first night whose wake-up day is the day of the key's time.</summary>
    public Record? GetRecord(long key)
    {
        var day = BinToDateTime(key).Date;
        for (int i = 0; i < Count; i++)
            if (BinToDateTime(NightKey(i)).Date == day) return Night(i);
        return null;
    }

    /// <summary>The night with the key, else the nearest earlier wake-up, else the earliest night; null when there are none.</summary>
    public Record? GetRecordNear(long key)
    {
        int n = Count;
        if (n == 0) return null;
        int i = SeriesRange.NearIndex(NightKey, n, key, after: false);
        return Night(i >= 0 ? i : n - 1);
    }

    /// <summary>The sleep graph's range read, newest first, with the nearest nights outside the range; null when there are none.</summary>
    public Record[]? GetRecord(DateTime oldDate, DateTime newDate, Scale scale)
    {
        int n = Count;
        if (n == 0) return null;
        var idx = SeriesRange.Read(NightKey, n, oldDate, newDate, (int)scale, BinToDateTime, DateTimeToBin);
        return idx.Select(Night).ToArray();
    }

    public void OnBeforeSerialize()
    {
        keySerialize = recordList.Keys.ToArray();
        valueSerialize = recordList.Values.ToArray();
        keyRecordParamSerialize = recordParamList.Keys.ToArray();
        valueRecordParamSerialize = recordParamList.Values.ToArray();
    }

    public void OnAfterDeserialize()
    {
        recordList.Clear();
        recordParamList.Clear();
        if (keySerialize != null && valueSerialize != null)
        {
            int n = Math.Min(keySerialize.Length, valueSerialize.Length);
            for (int i = 0; i < n; i++)
            {
                long key = keySerialize[i];
                if (key < 0 || key > DateTime.MaxValue.Ticks) { Debug.LogWarning($"[Sleep]不正なキー: {key}"); continue; }
                recordList.TryAdd(key, valueSerialize[i]);
            }
        }
        if (keyRecordParamSerialize != null && valueRecordParamSerialize != null)
        {
            int n = Math.Min(keyRecordParamSerialize.Length, valueRecordParamSerialize.Length);
            for (int i = 0; i < n; i++) recordParamList.TryAdd(keyRecordParamSerialize[i], valueRecordParamSerialize[i] ?? new RecordParam());
        }
    }
}
