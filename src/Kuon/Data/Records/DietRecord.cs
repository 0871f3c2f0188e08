using Kuon.Engine.Core;
using Kuon.Engine.Json;
using Kuon.Engine.Platform;

namespace Kuon.Data.Records;

/// <summary>One value per calendar day (weight or height), held newest day first.</summary>
public sealed class DietRecord : ISerializationCallbackReceiver
{
    public enum Scale { Day = 0, Week = 1, Month = 2 }

    /// <summary>One day's value as handed to readers.</summary>
    public readonly record struct Record(DateTime Time, float Value)
    {
        public uint Key => DateTimeToKey(Time);
    }

    /// <summary>The range every value is read into.</summary>
    public const float MinValue = 0f, MaxValue = 300f;

    private static readonly Comparer<uint> NewestFirst = Comparer<uint>.Create((x, y) => y.CompareTo(x));

    private uint[]? keySerialize;
    private float[]? valueSerialize;
    [MemoryOnly] private SortedList<uint, float> records = new(NewestFirst);
    // values read from the file that no screen can use as they are (out of range, not a number): written back
    // unchanged until the day is recorded again, so nothing the user stored is lost by reading it
    [MemoryOnly] private Dictionary<uint, float> damaged = new();
    [MemoryOnly] private bool changed;
    // made once: the graph looks up a height for every weight it draws
    [MemoryOnly] private Func<int, long>? keyAt;

    private Func<int, long> KeyAt => keyAt ??= i => records.Keys[i];

    public int Count => records.Count;
    public bool Changed { get => changed; set => changed = value; }

    public static uint DateTimeToKey(int year, int month, int day) => (uint)(year * 10000 + month * 100 + day);
    public static uint DateTimeToKey(DateTime date) => DateTimeToKey(date.Year, date.Month, date.Day);
    public static DateTime KeyToDateTime(uint key) => new((int)(key / 10000), (int)(key / 100 % 100), (int)(key % 100));

    private static bool IsValidKey(uint key)
    {
        int y = (int)(key / 10000), m = (int)(key / 100 % 100), d = (int)(key % 100);
        return y >= 1 && y <= 9999 && m >= 1 && m <= 12 && d >= 1 && d <= DateTime.DaysInMonth(y, m);
    }

    /// <summary>Stores the day's value, replacing an earlier one.</summary>
    public void SetOrAdd(int year, int month, int day, float value)
    {
        uint key = DateTimeToKey(year, month, day);
        records[key] = value;
        damaged.Remove(key);
        changed = true;
    }

    /// <summary>Deletes the day if held; marks the series changed in any case.</summary>
    public void Remove(uint key)
    {
        records.Remove(key);
        damaged.Remove(key);
        changed = true;
    }

    public void Clear()
    {
        records.Clear();
        damaged.Clear();
    }

    private Record At(int index) => new(KeyToDateTime(records.Keys[index]), records.Values[index]);

    public Record? GetRecord(uint key) => records.TryGetValue(key, out var v) ? new Record(KeyToDateTime(key), v) : null;

    /// <summary>The day, else the nearest older day, else the oldest day; null for an empty series.</summary>
    public Record? GetRecordNear(uint key)
    {
        if (records.Count == 0) return null;
        int i = records.IndexOfKey(key);
        if (i < 0) i = SerchNearKeyIdx(key, false);
        if (i < 0) i = records.Count - 1;
        return At(i);
    }

    public DateTime GetNewestDate() => records.Count == 0 ? DateTime.MinValue : KeyToDateTime(records.Keys[0]);
    public float GetNewestData() => records.Count == 0 ? 0 : records.Values[0];

    /// <summary>Date of the entry <paramref name="backCount"/> places before the newest; the minimum date when there is none.</summary>
    public DateTime GetDateFromNewest(int backCount) =>
        backCount >= 0 && backCount < records.Count ? KeyToDateTime(records.Keys[backCount]) : DateTime.MinValue;

    /// <summary>Value of the entry <paramref name="backCount"/> places before the newest; 0 when there is none.</summary>
    public float GetDataFromNewest(int backCount) =>
        backCount >= 0 && backCount < records.Count ? records.Values[backCount] : 0;

    /// <summary>Consecutive calendar days held, counted back from the newest day (0 for an empty series).</summary>
    public int ContinuityCount()
    {
        if (records.Count == 0) return 0;
        int count = 1;
        var day = KeyToDateTime(records.Keys[0]);
        for (int i = 1; i < records.Count; i++)
        {
            var prev = day.AddDays(-1);
            if (records.Keys[i] != DateTimeToKey(prev)) break;
            day = prev;
            count++;
        }
        return count;
    }

    /// <summary>Position of the key, else of the first day after it (<paramref name="after"/>) or the last day before it; -1 when none.</summary>
    public int SerchNearKeyIdx(uint key, bool after) => SeriesRange.NearIndex(KeyAt, records.Count, key, after);

    /// <summary>The graph's range read, newest first, with the nearest days outside the range; null for an empty series.</summary>
    public Record[]? GetRecord(DateTime oldDate, DateTime newDate, Scale scale)
    {
        if (records.Count == 0) return null;
        var idx = SeriesRange.Read(KeyAt, records.Count, oldDate, newDate, (int)scale,
            k => KeyToDateTime((uint)k), d => DateTimeToKey(d));
        return idx.Select(At).ToArray();
    }

    public IEnumerable<Record> All => Enumerable.Range(0, records.Count).Select(At);

    public void OnBeforeSerialize()
    {
        if (damaged.Count == 0)
        {
            keySerialize = records.Keys.ToArray();
            valueSerialize = records.Values.ToArray();
            return;
        }
        var all = new SortedList<uint, float>(records, NewestFirst);
        foreach (var (key, raw) in damaged) all[key] = raw;
        keySerialize = all.Keys.ToArray();
        valueSerialize = all.Values.ToArray();
    }

    public void OnAfterDeserialize()
    {
        records.Clear();
        if (keySerialize == null || valueSerialize == null) return;
        int n = Math.Min(keySerialize.Length, valueSerialize.Length);
        for (int i = 0; i < n; i++)
        {
            uint key = keySerialize[i];
            if (!IsValidKey(key)) { Debug.LogWarning($"体重記録の日付キーが不正です: {key}"); continue; }
            float raw = valueSerialize[i];
            if (records.ContainsKey(key) || damaged.ContainsKey(key)) { Debug.LogWarning($"体重記録の日付キーが重複しています: {key}"); continue; }
            if (!float.IsFinite(raw))
            {
                Report($"体重記録の値が数値ではありません: {key}={raw}");
                damaged[key] = raw;
                continue;
            }
            if (raw < MinValue || raw > MaxValue)
            {
                Report($"体重記録の値が範囲外です: {key}={raw}");
                damaged[key] = raw;
                raw = Math.Clamp(raw, MinValue, MaxValue);
            }
            records.Add(key, raw);
        }
    }

    // a damaged record is an expected fault: one plain line, written even while the log is off
    private static void Report(string line) => Debug.WithLogOn(() => Debug.LogWarning(line));
}
