namespace Kuon.Engine.UI;

/// <summary>
/// Where lines may break: between Japanese characters (and after spaces) but never before closing
/// punctuation, small kana or the long-vowel mark, and never after an opening bracket; Latin words
/// break only at spaces.
/// </summary>
public static class LineBreaking
{
    private const string NoStart =
        "、。，．・：；？！゛゜ヽヾゝゞ々〻ー－‐゠–〜～…‥" +
        "）］｝」』】〕〉》〙〗〟’”｠»" +
        "ぁぃぅぇぉっゃゅょゎゕゖァィゥェォッャュョヮヵヶㇰㇱㇲㇳㇴㇵㇶㇷㇸㇹㇺㇻㇼㇽㇾㇿ" +
        "ｧｨｩｪｫｯｬｭｮｰ｡｣､･" +
        ")]},.:;?!%‼⁇⁈⁉";

    private const string NoEnd = "（［｛「『【〔〈《〘〖〝‘“｟«([{｢";

    public static bool CannotStartLine(int cp) => cp < 0x10000 && NoStart.Contains((char)cp);
    public static bool CannotEndLine(int cp) => cp < 0x10000 && NoEnd.Contains((char)cp);

    /// <summary>Japanese and other wide characters, between which a line may break.</summary>
    public static bool IsWide(int cp) =>
        (cp >= 0x2E80 && cp <= 0x9FFF) || (cp >= 0xF900 && cp <= 0xFAFF) || (cp >= 0xFE30 && cp <= 0xFE4F) ||
        (cp >= 0xFF00 && cp <= 0xFFEF) || (cp >= 0x20000 && cp <= 0x3FFFF) || cp == 0x2026 || cp == 0x2025 ||
        (cp >= 0x1F300 && cp <= 0x1FAFF) || (cp >= 0x2600 && cp <= 0x27BF) || cp == 0xFFFC;

    private static bool IsSpace(int cp) => cp == ' ' || cp == '\t' || cp == 0x3000;

    /// <summary>Whether a line may break between <paramref name="before"/> and <paramref name="after"/>.</summary>
    public static bool CanBreakBetween(int before, int after)
    {
        if (IsSpace(after) && !IsSpace(before)) return false; // spaces stay at the end of the line they follow
        if (IsSpace(before)) return !CannotStartLine(after);
        if (CannotStartLine(after) || CannotEndLine(before)) return false;
        if (IsWide(before) || IsWide(after)) return true;
        return before == '-' || before == '/';
    }
}
