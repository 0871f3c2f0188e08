using Kuon.Engine.Core;

namespace Kuon.Frame.Util;

/// <summary>Answers whether a condition has held for long enough.</summary>
public static class FuncUtil
{
    public sealed class ConditionData(Func<bool> condition)
    {
        public Func<bool> condition = condition;
        public float time;
    }

    private static readonly List<ConditionData> consitionList = new();

    static FuncUtil() => EngineHooks.OnShutdown(Clear);

    /// <summary>True once the condition has been true on calls totalling more than <paramref name="time_s"/> seconds.</summary>
    public static bool IsCondition(Func<bool> condition, float time_s)
    {
        if (!condition()) return false;
        var name = condition.Method.Name;
        var entry = consitionList.Find(c => c.condition.Method.Name == name);
        if (entry != null) entry.time += Time.DeltaTime;
        else
        {
            entry = new ConditionData(condition);
            consitionList.Add(entry);
        }
        if (time_s < entry.time)
        {
            consitionList.Remove(entry);
            return true;
        }
        return false;
    }

    internal static void Clear() => consitionList.Clear();
}
