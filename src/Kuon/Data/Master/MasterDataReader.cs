/*
 * Turns JSON text into a table object by reflection. Read wraps ReadReadable, which parses the
 * text and hands the root to ReadTable; that goes down through ReadSheet and ReadObject to
 * TryRead, which calls ReadObject again for nested objects. Each type's properties are worked out
 * once, as a cached plan of keys and setters. A Context travels along, holding the current sheet
 * and row, so a problem found at any depth can say where it is. Problems in the data go into the
 * caller's list, while a type that cannot be built throws.
 */
using System.Collections.Concurrent;
using System.Reflection;
using System.Text.Json;
using Kuon.Engine.Platform;
using Kuon.Engine.UI;

namespace Kuon.Data.Master;

/// <summary>
/// Reads a table from its JSON text: the top-level keys are the sheets (the table's "...Sheet"
/// properties without the suffix), each an array of rows keyed by field name. Enumerations are
/// written by name. Every problem is collected (nothing stops at the first), each naming the file,
/// the sheet, the row and the field.
/// </summary>
internal static class MasterDataReader
{
    /// <summary>
    /// Taken off sheet properties only: TableSheet is read from the key "Table", but a row field
    /// ending in "Sheet" keeps its full name.
    /// </summary>
    private const string SheetSuffix = "Sheet";
    private static readonly JsonDocumentOptions DocumentOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
    /// <summary>
    /// Shared by the whole process and concurrent, so reads on several threads can use it. The
    /// factory may run twice for one type in a race, which only builds an equal plan.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, Plan> plans = new();
    private static readonly ConcurrentDictionary<Type, Dictionary<string, object>> enumNames = new();

    /// <summary>
    /// Index is the member's position in the plan's array and also its slot in the seen flags of
    /// ReadObject.
    /// </summary>
    private sealed record Member(int Index, string Key, PropertyInfo Property, bool IsSheet, bool MayBeAbsent, Action<object, object?> Set);

    private sealed class Plan(Func<object> create, Member[] members)
    {
        public readonly Func<object> Create = create;
        public readonly Member[] Members = members;
        /// <summary>
        /// Throws on a repeated key, so a table cannot have both a sheet property FooSheet and
        /// another property Foo.
        /// </summary>
        public readonly Dictionary<string, Member> ByKey = members.ToDictionary(m => m.Key, StringComparer.Ordinal);
    }

    // typed setter delegates: reflection's SetValue costs most of a cold load otherwise
    private static Action<object, object?> Setter(PropertyInfo p) =>
        (Action<object, object?>)typeof(MasterDataReader).GetMethod(nameof(TypedSetter), BindingFlags.NonPublic | BindingFlags.Static)!
            .MakeGenericMethod(p.DeclaringType!, p.PropertyType).Invoke(null, [p])!;

    /// <summary>
    /// Runs once per property to bind the setter; the returned delegate then only casts. The value
    /// must be boxed as exactly TValue, or be an array that converts to it, which is what TryRead
    /// and ReadSheet deliver.
    /// </summary>
    private static Action<object, object?> TypedSetter<TObj, TValue>(PropertyInfo p)
    {
        var set = (Action<TObj, TValue>)Delegate.CreateDelegate(typeof(Action<TObj, TValue>), p.SetMethod!);
        return (o, v) => set((TObj)o, (TValue)v!);
    }

    /// <summary>The table, or null when the text held any problem (all of them are added to <paramref name="problems"/>).</summary>
    public static object? Read(Type tableType, string json, string file, List<string> problems)
    {
        // The list may already hold problems from earlier files, so only growth counts: 3 before
        // and 3 after returns the table, 3 before and 4 after returns null.
        int before = problems.Count;
        var table = ReadReadable(tableType, json, file, problems, null);
        return problems.Count == before ? table : null;
    }

    /// <summary>
    /// The table as far as it could be read, null only when the text is no object of sheets: a row with a
    /// problem stays in its place (its unreadable fields at their defaults) and is named in <paramref name="failedRows"/>.
    /// </summary>
    public static object? ReadReadable(Type tableType, string json, string file, List<string> problems, ISet<(string Sheet, int Row)>? failedRows)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, DocumentOptions); }
        catch (JsonException e)
        {
            problems.Add($"{file}: not valid JSON ({Where(e)}): {FirstLine(e.Message)}");
            return null;
        }
        // The elements point into the document, so the whole table is built before it is disposed;
        // the values stored in it are copies.
        using (doc)
        {
            var ctx = new Context(file, problems, failedRows);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problems.Add($"{file}: expected an object of sheets, found {Describe(doc.RootElement)}");
                return null;
            }
            return ReadTable(tableType, doc.RootElement, ctx);
        }
    }

    /// <summary>
    /// LineNumber counts from zero, hence the + 1.
    /// </summary>
    private static string Where(JsonException e) => e.LineNumber is { } l ? $"line {l + 1}" : "position unknown";
    private static string FirstLine(string s) { int n = s.IndexOf('\n'); return n < 0 ? s : s[..n]; }

    /// <summary>
    /// The cursor for messages: ReadTable sets and clears Sheet, ReadSheet sets and resets Row. A
    /// stale value would blame the wrong place.
    /// </summary>
    private sealed class Context(string file, List<string> problems, ISet<(string, int)>? failedRows)
    {
        public string? Sheet;
        public int Row = -1;

        public void Add(string field, string message)
        {
            // Only a problem inside a row marks a failed row; one about a whole sheet or the table
            // has no row to name.
            if (Sheet != null && Row >= 0) failedRows?.Add((Sheet, Row));
            var at = new List<string>(3);
            if (Sheet != null) at.Add($"sheet {Sheet}");
            if (Row >= 0) at.Add($"row {Row}");
            if (field.Length > 0) at.Add($"field {field}");
            // A bad type in the third row reads "file: sheet Table, row 2, field type: expected
            // …", with rows counted from 0.
            problems.Add(at.Count == 0 ? $"{file}: {message}" : $"{file}: {string.Join(", ", at)}: {message}");
        }
    }

    private static Plan PlanOf(Type type) => plans.GetOrAdd(type, t =>
    {
        var list = new List<Member>();
        foreach (var p in t.GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            // An init accessor counts as a public setter, so init properties are kept. A skipped
            // property gets no key, and JSON that names it is reported as unknown.
            if (p.SetMethod is not { IsPublic: true } || p.GetIndexParameters().Length > 0) continue;
            bool isSheet = typeof(MasterDataTable).IsAssignableFrom(t) && SheetRowType(p.PropertyType) != null;
            var key = isSheet && p.Name.EndsWith(SheetSuffix, StringComparison.Ordinal) ? p.Name[..^SheetSuffix.Length] : p.Name;
            list.Add(new Member(list.Count, key, p, isSheet, p.IsDefined(typeof(MayBeAbsentAttribute)), Setter(p)));
        }
        // Looked up while the plan is made, so an unsuitable type fails on first use with an
        // exception instead of a collected problem.
        var ctor = t.GetConstructor(Type.EmptyTypes) ?? throw new InvalidOperationException($"{t.Name} needs a constructor without arguments");
        return new Plan(() => ctor.Invoke(null), list.ToArray());
    });

    /// <summary>
    /// Climbs the base types to MasterSheet&lt;&gt; and returns its row type, so a sheet class such
    /// as Types yields TypesParam; null means the type is no sheet.
    /// </summary>
    private static Type? SheetRowType(Type t)
    {
        for (var b = t; b != null && b != typeof(object); b = b.BaseType)
            if (b.IsGenericType && b.GetGenericTypeDefinition() == typeof(MasterSheet<>)) return b.GetGenericArguments()[0];
        return null;
    }

    /// <summary>
    /// A sheet missing from the text is not reported; the table keeps what its initialiser created.
    /// </summary>
    private static object ReadTable(Type type, JsonElement obj, Context ctx)
    {
        var plan = PlanOf(type);
        var table = plan.Create();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var prop in obj.EnumerateObject())
        {
            if (!plan.ByKey.TryGetValue(prop.Name, out var m))
            {
                ctx.Add("", $"unknown sheet \"{prop.Name}\"");
                continue;
            }
            // The first occurrence stays and the second is not read.
            if (!seen.Add(prop.Name))
            {
                ctx.Add("", $"sheet \"{prop.Name}\" occurs twice");
                continue;
            }
            if (m.IsSheet)
            {
                ctx.Sheet = prop.Name;
                var sheet = ReadSheet(m.Property.PropertyType, prop.Value, ctx);
                ctx.Sheet = null;
                if (sheet != null) m.Set(table, sheet);
            }
            else if (TryRead(m.Property.PropertyType, prop.Value, prop.Name, ctx, out var v)) m.Set(table, v);
        }
        return table;
    }

    private static object? ReadSheet(Type sheetType, JsonElement rows, Context ctx)
    {
        if (rows.ValueKind != JsonValueKind.Array)
        {
            ctx.Add("", $"expected an array of rows, found {Describe(rows)}");
            return null;
        }
        var rowType = SheetRowType(sheetType)!;
        // Sized to the JSON array so that row index equals file position, which tables keyed by
        // row index depend on.
        var arr = Array.CreateInstance(rowType, rows.GetArrayLength());
        int i = 0;
        foreach (var row in rows.EnumerateArray())
        {
            ctx.Row = i;
            if (row.ValueKind != JsonValueKind.Object)
            {
                ctx.Add("", $"expected a row object, found {Describe(row)}");
                // A default row fills the gap, so later rows keep their index and no entry is
                // null.
                arr.SetValue(PlanOf(rowType).Create(), i);
            }
            else arr.SetValue(ReadObject(rowType, row, "", ctx), i);
            i++;
        }
        ctx.Row = -1;
        var plan = PlanOf(sheetType);
        var sheet = plan.Create();
        plan.ByKey[nameof(MasterSheet<object>.Param)].Set(sheet, arr);
        return sheet;
    }

    /// <summary>
    /// The prefix is the path of the enclosing field, empty for a row: field b inside object a is
    /// reported as "a.b".
    /// </summary>
    private static object ReadObject(Type type, JsonElement obj, string prefix, Context ctx)
    {
        var plan = PlanOf(type);
        var target = plan.Create();
        // one flag per field, on the stack: a set per row would double what a load allocates
        Span<bool> seen = plan.Members.Length <= 256 ? stackalloc bool[plan.Members.Length] : new bool[plan.Members.Length];
        foreach (var prop in obj.EnumerateObject())
        {
            var field = prefix.Length == 0 ? prop.Name : prefix + "." + prop.Name;
            if (!plan.ByKey.TryGetValue(prop.Name, out var m))
            {
                ctx.Add(field, "unknown field");
                continue;
            }
            // a second value would silently win over the first
            if (seen[m.Index])
            {
                ctx.Add(field, "occurs twice");
                continue;
            }
            // Set before the value is read, so an unreadable field is reported once and not again
            // as missing.
            seen[m.Index] = true;
            if (TryRead(m.Property.PropertyType, prop.Value, field, ctx, out var v)) m.Set(target, v);
        }
        foreach (var m in plan.Members)
            if (!m.MayBeAbsent && !seen[m.Index]) ctx.Add(prefix.Length == 0 ? m.Key : prefix + "." + m.Key, "missing");
        return target;
    }

    /// <summary>
    /// JSON null matches no kind and fails like any wrong value. On false the caller leaves the
    /// property at its default, even where value was set.
    /// </summary>
    private static bool TryRead(Type type, JsonElement e, string field, Context ctx, out object? value)
    {
        value = null;
        if (type == typeof(int))
        {
            // TryGetInt32 refuses fractions and overflow, so 1.5 and 3000000000 both end in the
            // message below.
            if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var i)) { value = i; return true; }
            return Fail(ctx, field, "a whole number", e);
        }
        if (type == typeof(float))
        {
            // Read as double first so the range can be checked: 1e39 would become infinity as a
            // float and is refused here.
            if (e.ValueKind == JsonValueKind.Number && e.TryGetDouble(out var d) && Math.Abs(d) <= float.MaxValue) { value = (float)d; return true; }
            return Fail(ctx, field, "a number", e);
        }
        if (type == typeof(bool))
        {
            if (e.ValueKind is JsonValueKind.True or JsonValueKind.False) { value = e.GetBoolean(); return true; }
            return Fail(ctx, field, "true or false", e);
        }
        if (type == typeof(string))
        {
            if (e.ValueKind == JsonValueKind.String) { value = e.GetString()!; return true; }
            return Fail(ctx, field, "a text", e);
        }
        if (type.IsEnum)
        {
            // The lookup is exact, so wrong case or a bare number fails.
            if (e.ValueKind == JsonValueKind.String && EnumNames(type).TryGetValue(e.GetString()!, out var ev)) { value = ev; return true; }
            return Fail(ctx, field, $"a name of {EnumLabel(type)}", e);
        }
        var element = ListElement(type);
        if (element != null)
        {
            if (e.ValueKind != JsonValueKind.Array) return Fail(ctx, field, "an array", e);
            var arr = Array.CreateInstance(element, e.GetArrayLength());
            // Goes on after a bad element so each one is reported. With itemCount [1, "x", 3] the
            // problem names itemCount[1], and the property keeps its default list.
            bool ok = true;
            int i = 0;
            foreach (var item in e.EnumerateArray())
            {
                if (TryRead(element, item, $"{field}[{i}]", ctx, out var v)) arr.SetValue(v, i);
                else ok = false;
                i++;
            }
            value = arr;
            return ok;
        }
        // Must follow the string and list branches, since string and array types are classes too.
        if (type.IsClass)
        {
            if (e.ValueKind != JsonValueKind.Object) return Fail(ctx, field, "an object", e);
            value = ReadObject(type, e, field, ctx);
            // True even if inner fields failed: those are already in the problem list, and the
            // partly read object is kept.
            return true;
        }
        ctx.Add(field, $"a field of type {type.Name} cannot be read");
        return false;
    }

    private static Type? ListElement(Type t)
    {
        if (t.IsArray) return t.GetElementType();
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(IReadOnlyList<>)) return t.GetGenericArguments()[0];
        return null;
    }

    /// <summary>
    /// Maps names to boxed values once per enumeration. Calling Enum.Parse on file text instead
    /// would also accept numbers such as "0".
    /// </summary>
    private static Dictionary<string, object> EnumNames(Type t) => enumNames.GetOrAdd(t, et =>
    {
        var d = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var name in Enum.GetNames(et)) d[name] = Enum.Parse(et, name);
        return d;
    });

    /// <summary>"Talk.Identifier" for CharaInfo.Talk.Identifier: the holder and the enumeration.</summary>
    internal static string EnumLabel(Type t) => t.DeclaringType != null && t.DeclaringType.DeclaringType != null ? $"{t.DeclaringType.Name}.{t.Name}" : t.Name;

    /// <summary>
    /// Returns false in every case, so a caller can report and leave in one statement.
    /// </summary>
    private static bool Fail(Context ctx, string field, string expected, JsonElement found)
    {
        ctx.Add(field, $"expected {expected}, found {Describe(found)}");
        return false;
    }

    private static string Describe(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.String:
                var s = e.GetString()!;
                // A text of 41 characters or more is cut to 40 plus an ellipsis, to keep messages
                // short.
                return "\"" + (s.Length > 40 ? s[..40] + "…" : s) + "\"";
            case JsonValueKind.Number: return e.GetRawText();
            case JsonValueKind.True: return "true";
            case JsonValueKind.False: return "false";
            case JsonValueKind.Null: return "null";
            case JsonValueKind.Array: return "an array";
            case JsonValueKind.Object: return "an object";
            default: return e.ValueKind.ToString();
        }
    }
}
