using Kuon.Engine.Core;

namespace Kuon.Frame.Util;

/// <summary>Weighted and uniform draws on the shared random generator.</summary>
public static class RandUtil
{
    public static int LotByProbArray(int[] probArray)
    {
        int sum = 0;
        foreach (var p in probArray) sum += p;
        if (sum == 0)
        {
            Debug.LogWarning("確率0のテーブルのため等確率とみなします");
            return RandomGen.Range(0, probArray.Length);
        }
        int r = RandomGen.Range(0, sum);
        int total = 0;
        for (int i = 0; i < probArray.Length; i++)
        {
            total += probArray[i];
            if (r < total) return i;
        }
        return probArray.Length;
    }

    public static T? RandomChoice<T>(IEnumerable<T> source, Func<T, int> weightSelector)
    {
        int sum = 0;
        foreach (var item in source) sum += weightSelector(item);
        int r = sum > 0 ? RandomGen.Range(0, sum) : 0;
        int total = 0;
        foreach (var item in source)
        {
            total += weightSelector(item);
            if (r < total) return item;
        }
        return default;
    }

    public static T? RandomChoice<T>(IEnumerable<T> source) => RandomChoice(source, _ => 1);

    public static T LotElement<T>(IReadOnlyList<T> list) => list[RandomGen.Range(0, list.Count)];

    /// <summary>True when a draw from [0, denominator) is at most numerator.</summary>
    public static bool Per(int numerator, int denominator) => RandomGen.Range(0, denominator) <= numerator;
}
