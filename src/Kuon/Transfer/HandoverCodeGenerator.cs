using System.Globalization;
using Kuon.Frame.Util;

namespace Kuon.Transfer;

/// <summary>
/// Request numbers of the transfer service, and local code draws for the developer pages. Codes for uploads
/// are drawn and reserved by the transfer server; a code drawn here is only a suggestion.
/// </summary>
public sealed class HandoverCodeGenerator
{
    public const int MaxDraws = 100_000_001;

    private readonly List<string> keyList = new();
    private readonly HashSet<int> keySet = new();
    private string? debugHandoverId;
    private int currentConnectId;
    private readonly Random rnd = new();

    /// <summary>A draw of 0 to 99,999,999 (tests script it).</summary>
    internal Func<int>? Draw { get; set; }

    /// <summary>How many draws are tried before giving up (tests lower it).</summary>
    internal int DrawLimit { get; set; } = MaxDraws;

    public string? DebugHandoverId => debugHandoverId;

    public IReadOnlyList<string> KeyList => keyList;

    public void SetDebugHandoverId(string? code) => debugHandoverId = code;

    /// <summary>A code not drawn since the last reset, or the debug code; empty when every draw was taken.</summary>
    public string GenerateHandoverId()
    {
        if (!string.IsNullOrEmpty(debugHandoverId))
        {
            HandoverLog.Log("デバッグ用引継ぎID:" + debugHandoverId);
            return debugHandoverId;
        }
        for (int i = 0; i < DrawLimit; i++)
        {
            int n = Math.Clamp(Draw?.Invoke() ?? rnd.Next(0, 100_000_000), 0, 99_999_999);
            if (!keySet.Add(n)) continue;
            var code = n.ToString("00000000", CultureInfo.InvariantCulture);
            keyList.Add(code);
            return code;
        }
        return "";
    }

    public void ResetGenerator()
    {
        keyList.Clear();
        keySet.Clear();
    }

    /// <summary>The next request number; the first of a run is 1. Wraps to 1 rather than overflowing.</summary>
    public int GenerateId()
    {
        int id = Interlocked.Increment(ref currentConnectId);
        if (id <= 0)
        {
            Interlocked.CompareExchange(ref currentConnectId, 1, id);
            id = 1;
        }
        return id;
    }
}
