using Kuon.Engine.Core;

namespace Kuon.Frame.Util;

/// <summary>Weighted and uniform draws on the shared random generator.</summary>
public static class RandUtil
{
    public const string ZeroSumWarning = "確率0のテーブルのため等確率とみなします";

    /// <summary>
    /// A weighted index. A negative weight counts as 0; weights are summed in 64 bits so large tables cannot wrap;
    /// all-zero weights draw uniformly (logged). An empty array gives 0.
    /// </summary>
    public static int LotByProbArray(IReadOnlyList<int> probArray)
    {
        if (probArray.Count == 0) return 0;
        long sum = 0;
        foreach (var p in probArray) sum += Math.Max(p, 0);
        if (sum == 0)
        {
            Debug.LogWarning(ZeroSumWarning);
            return RandomGen.Range(0, probArray.Count);
        }
        long r = Draw(sum);
        long total = 0;
        for (int i = 0; i < probArray.Count; i++)
        {
            total += Math.Max(probArray[i], 0);
            if (r < total) return i;
        }
        return probArray.Count - 1;
    }

    public static int LotByProbArray(int[] probArray) => LotByProbArray((IReadOnlyList<int>)probArray);

    /// <summary>A weighted element (negative weights count as 0, all-zero weights draw uniformly); default for none.</summary>
    public static T? RandomChoice<T>(IEnumerable<T> source, Func<T, int> weightSelector)
    {
        var items = source as IReadOnlyList<T> ?? source.ToList();
        if (items.Count == 0) return default;
        var weights = new int[items.Count];
        for (int i = 0; i < weights.Length; i++) weights[i] = weightSelector(items[i]);
        return items[LotByProbArray(weights)];
    }

    public static T? RandomChoice<T>(IEnumerable<T> source) => RandomChoice(source, _ => 1);

    public static T LotElement<T>(IReadOnlyList<T> list) => list[RandomGen.Range(0, list.Count)];

    /// <summary>True when a draw from [0, denominator) is at most numerator.</summary>
    public static bool Per(int numerator, int denominator) => RandomGen.Range(0, denominator) <= numerator;

    // a draw in [0, sum); sums past int go through two draws so the shared generator stays the only source
    private static long Draw(long sum)
    {
        if (sum <= int.MaxValue) return RandomGen.Range(0, (int)sum);
        // 60 random bits folded onto the sum: the bias is below sum / 2^60
        long hi = RandomGen.Range(0, 1 << 30);
        long lo = RandomGen.Range(0, 1 << 30);
        return ((hi << 30) | lo) % sum;
    }
}
