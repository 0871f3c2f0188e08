namespace Kuon.Closet;

/// <summary>The closet's personality selector.</summary>
public partial class ClosetSubSelector
{
    /// <summary>Personality function products are numbered 30000 + 10 × personality.</summary>
    public const int PersonalityFunctionBase = 30000;

    /// <summary>The personality of a personality function product id; not range-checked (readers check).</summary>
    public static int GetPersonality(int functionId) => (functionId - PersonalityFunctionBase) / 10;
}
