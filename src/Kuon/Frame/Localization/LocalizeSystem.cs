using Kuon.Data.Master;
using Kuon.Data.Save;
using Kuon.Engine.Core;
using Kuon.Frame.Services;

namespace Kuon.Frame.Localization;

/// <summary>
/// The app's keyed texts, and the user's names put into texts: the tag texts of "NAME" and "FNAME" are
/// replaced by the given and family name of the user record, shown literally whatever they hold.
/// </summary>
public sealed class LocalizeSystem : SingletonMono<LocalizeSystem>
{
    public const string DataPath = "Assets/LocalizeInfo";
    public const string NameTag = "NAME";
    public const string FamilyNameTag = "FNAME";
    public const string NoParse = "<noparse>";
    public const string NoParseEnd = "</noparse>";

    private readonly Dictionary<string, string> data = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> tags = new(StringComparer.Ordinal);

    protected internal override void Awake()
    {
        base.Awake();
        if (!IsInstance) return;
        Load();
    }

    /// <summary>Reads the table afresh (not through the table cache).</summary>
    public void Load()
    {
        data.Clear();
        tags.Clear();
        var table = MasterDataLoader.Load<LocalizeInfo>(DataPath);
        if (table == null) return;
        foreach (var row in table.TextSheet.Param) data.TryAdd(row.key, row.text.Replace("\\n", "\n", StringComparison.Ordinal));
        foreach (var row in table.TagSheet.Param) tags.TryAdd(row.tag, row.tagText);
        foreach (var tag in new[] { NameTag, FamilyNameTag })
            if (GetTag(tag).Length == 0) Debug.LogWarning($"{DataPath}: the tag {tag} has no tag text, so names are not put into texts");
    }

    public string? GetText(string key) => data.TryGetValue(key, out var text) ? ApplyTag(text) : null;

    public string GetTag(string tag) => tags.TryGetValue(tag, out var text) ? text ?? "" : "";

    /// <summary>Puts the given and the family name in place of their tag texts, each as a literal run.</summary>
    public string ApplyTag(string str)
    {
        var (name, familyName) = Names();
        return ReplaceNames(str, Literal(name), Literal(familyName));
    }

    /// <summary>Puts the bare names in and makes the whole text literal: lines shown exactly as typed.</summary>
    public string ApplyTagExcludeBetweenBrackets(string str)
    {
        var (name, familyName) = Names();
        return Literal(ReplaceNames(str, name, familyName));
    }

    /// <summary>
    /// Text inside a literal run. A '&lt;' of the text is given its own run, so nothing in it (not even a
    /// closing marker) can end the run early.
    /// </summary>
    public static string Literal(string text) =>
        NoParse + text.Replace("<", NoParseEnd + NoParse + "<" + NoParseEnd + NoParse, StringComparison.Ordinal) + NoParseEnd;

    // One pass, the given name's tag tried first at each place; what is put in is never searched again, so
    // a name holding a tag text stays as typed. An empty tag text matches nothing.
    private string ReplaceNames(string str, string name, string familyName)
    {
        string nameTag = GetTag(NameTag), familyTag = GetTag(FamilyNameTag);
        if ((nameTag.Length == 0 || !str.Contains(nameTag, StringComparison.Ordinal)) &&
            (familyTag.Length == 0 || !str.Contains(familyTag, StringComparison.Ordinal))) return str;
        var sb = new System.Text.StringBuilder(str.Length + name.Length + familyName.Length);
        int i = 0;
        while (i < str.Length)
        {
            if (nameTag.Length > 0 && string.CompareOrdinal(str, i, nameTag, 0, nameTag.Length) == 0) { sb.Append(name); i += nameTag.Length; }
            else if (familyTag.Length > 0 && string.CompareOrdinal(str, i, familyTag, 0, familyTag.Length) == 0) { sb.Append(familyName); i += familyTag.Length; }
            else sb.Append(str[i++]);
        }
        return sb.ToString();
    }

    private static (string Name, string FamilyName) Names()
    {
        var user = SaveSystem.Instance?.SaveData?.UserData;
        return (user?.Name ?? "", user?.FamilyName ?? "");
    }
}
