namespace Kuon.Talk;

/// <summary>
/// The statement text of a line: statements separated by "/", each a name with an optional argument
/// after ":" (only the piece up to a second ":" counts). Also checks a text the way the content check
/// needs: names the engine knows, and arguments the engine can act on.
/// </summary>
public static class TalkStatement
{
    public const string Bgm = "bgm", LipSync = "ls", IfStart = "ifs";
    public const string Next = "nx", If = "if", Override = "ov", IfVoice = "ifv", IfVoiceRandom = "ifvr", IfAfterVoice = "ifvAf";

    public static readonly IReadOnlySet<string> StartNames = new HashSet<string>(StringComparer.Ordinal) { Bgm, LipSync, IfStart };
    public static readonly IReadOnlySet<string> EndNames = new HashSet<string>(StringComparer.Ordinal) { Next, If, Override, IfVoice, IfVoiceRandom, IfAfterVoice };

    public readonly record struct Item(string Name, string Argument);

    public static List<Item> Split(string? statement)
    {
        var items = new List<Item>();
        if (string.IsNullOrEmpty(statement)) return items;
        foreach (var piece in statement.Split('/'))
        {
            if (piece.Length == 0) continue;
            var parts = piece.Split(':');
            items.Add(new Item(parts[0], parts.Length > 1 ? parts[1] : ""));
        }
        return items;
    }

    public static string[] Fields(string argument) => argument.Split(',');

    public static string NoBreaks(string s) => s.Replace("\r", "").Replace("\n", "");

    /// <summary>
    /// The groups of an <c>ifvr</c> argument after its dictionary: text, voice word and the variants of each
    /// choice, at most six; null when a group is incomplete or a number does not parse.
    /// </summary>
    public static List<(string Text, int Word, string[] Variants)>? RandomGroups(string[] fields)
    {
        var groups = new List<(string, int, string[])>();
        int i = 1;
        while (i < fields.Length && groups.Count < 6)
        {
            if (fields[i].Length == 0) { i++; continue; }
            if (i + 2 >= fields.Length || !int.TryParse(fields[i + 1], out int word) || !int.TryParse(fields[i + 2], out int n) || n < 1 || i + 3 + n > fields.Length)
                return null;
            groups.Add((fields[i], word, fields[(i + 3)..(i + 3 + n)]));
            i += 3 + n;
        }
        return groups;
    }

    /// <summary>
    /// What is wrong with a statement text, one message a problem; <paramref name="lineExists"/> tells
    /// whether a key a statement continues with names a line.
    /// </summary>
    public static List<string> Check(string? statement, Func<string, bool>? lineExists = null)
    {
        var problems = new List<string>();
        void Target(string name, string key)
        {
            if (key.Length == 0) problems.Add($"{name}: an empty line key");
            else if (!key.StartsWith('_') && lineExists != null && !lineExists(key)) problems.Add($"{name}: no line \"{key}\"");
        }
        foreach (var (name, arg) in Split(statement))
        {
            var f = Fields(arg);
            switch (name)
            {
                case Bgm:
                    if (!int.TryParse(arg, out _)) problems.Add($"{name}: \"{arg}\" is no music number");
                    break;
                case LipSync:
                    if (arg is not ("text" or "no")) problems.Add($"{name}: \"{arg}\" is neither \"text\" nor \"no\"");
                    break;
                case If or IfStart or IfAfterVoice:
                    if (f.Length < 2 || f.Length % 2 != 0) problems.Add($"{name}: {f.Length} fields, expected text and value pairs");
                    for (int i = 1; i < f.Length; i += 2) if (name != IfStart) Target(name, f[i]);
                    break;
                case Next:
                    Target(name, arg);
                    break;
                case IfVoice:
                    if (f.Length < 4 || (f.Length - 1) % 3 != 0) problems.Add($"{name}: {f.Length} fields, expected a dictionary and text, word, value triples");
                    for (int i = 1; i + 2 < f.Length; i += 3)
                    {
                        if (!int.TryParse(NoBreaks(f[i + 1]), out _)) problems.Add($"{name}: \"{f[i + 1]}\" is no voice word");
                        Target(name, NoBreaks(f[i + 2]));
                    }
                    break;
                case IfVoiceRandom:
                    var groups = RandomGroups(f.Select(NoBreaks).ToArray());
                    if (groups == null || groups.Count == 0) problems.Add($"{name}: expected a dictionary and text, word, count and variants for each choice");
                    else foreach (var g in groups) foreach (var v in g.Variants) Target(name, v);
                    break;
                case Override:
                    if (f.Length < 3 || !int.TryParse(f[2], out _)) problems.Add($"{name}: expected key, redirect key and count");
                    else Target(name, f[1]);
                    break;
                default:
                    problems.Add($"unknown statement \"{name}\"");
                    break;
            }
        }
        return problems;
    }
}
