/*
 * Replaces the property list that System.Text.Json would use for a record with one entry per saved
 * field, so private state round-trips without attributes. The serializer calls GetTypeInfo for a
 * type, which takes the standard contract, gathers the fields through SavedFields, where Check
 * refuses unsuitable ones, and gives each a getter and setter made by the compile helpers.
 * Constructor and callback hooks are then attached. The only state is the standard resolver and
 * the mending flag, which decides how setters treat values that do not fit.
 */
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Kuon.Engine.UI;

namespace Kuon.Engine.Json;

/// <summary>
/// Builds the JSON contract of record classes from their fields (see <see cref="FieldJson"/>);
/// every other type keeps the standard contract. Contracts are built once per type and cached by the options.
/// </summary>
internal sealed class FieldContractResolver(bool mending = false) : IJsonTypeInfoResolver
{
    private readonly DefaultJsonTypeInfoResolver standard = new();

    public JsonTypeInfo? GetTypeInfo(Type type, JsonSerializerOptions options)
    {
        var info = standard.GetTypeInfo(type, options);
        // Both tests are needed: an enum declared in the program passes IsRecordType, but its kind
        // is not Object, so it keeps the standard contract.
        if (info.Kind != JsonTypeInfoKind.Object || !IsRecordType(type)) return info;

        info.Properties.Clear();
        foreach (var field in SavedFields(type))
        {
            var property = info.CreateJsonPropertyInfo(field.FieldType, field.Name);
            property.AttributeProvider = field;
            property.Get = CompileGetter(field);
            var set = CompileSetter(field);
            // a stored null keeps what the constructor made, like a missing key
            if (mending)
            {
                // The converter is closed over the field's exact type at run time, so a field of
                // type int gets FieldMending<int>. The setter below asks TakeSkip before testing
                // for null, so that call happens for each value it receives.
                property.CustomConverter = (JsonConverter)Activator.CreateInstance(typeof(FieldMending<>).MakeGenericType(field.FieldType), field.Name)!;
                // so does a value the field cannot take
                property.Set = (owner, value) => { if (!FieldMending.TakeSkip() && value != null) set(owner, value); };
            }
            else property.Set = (owner, value) => { if (value != null) set(owner, value); };
            info.Properties.Add(property);
        }

        // keys no field has are kept with the record and written back after its fields
        if (!type.IsValueType)
        {
            var unknown = info.CreateJsonPropertyInfo(typeof(Dictionary<string, JsonElement>), "<unknown>");
            unknown.IsExtensionData = true;
            unknown.Get = UnknownFields.Of;
            unknown.Set = (owner, bag) => UnknownFields.Set(owner, (Dictionary<string, JsonElement>?)bag);
            info.Properties.Add(unknown);
        }

        var ctor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (!type.IsValueType)
        {
            // && binds tighter than ||: a class whose only constructor is private passes, while
            // one with a public constructor taking arguments and a private parameterless one
            // throws.
            if (ctor == null || type.GetConstructors().Length > 0 && !ctor.IsPublic)
                throw new InvalidOperationException($"{type.FullName}: a saved record needs a public parameterless constructor");
            info.CreateObject = Expression.Lambda<Func<object>>(Expression.New(ctor)).Compile();
        }

        if (typeof(ISerializationCallbackReceiver).IsAssignableFrom(type))
        {
            info.OnSerializing = o => ((ISerializationCallbackReceiver)o).OnBeforeSerialize();
            info.OnDeserialized = o => ((ISerializationCallbackReceiver)o).OnAfterDeserialize();
        }
        return info;
    }

    internal static bool IsRecordType(Type type) =>
        !type.IsAbstract && !type.IsPrimitive && type.Assembly != typeof(object).Assembly
        && !(type.Namespace?.StartsWith("System", StringComparison.Ordinal) ?? false);

    /// <summary>The saved fields of a record in file order: base classes first, each in declaration order.</summary>
    internal static List<FieldInfo> SavedFields(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t != null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType) chain.Add(t);
        chain.Reverse();

        var result = new List<FieldInfo>();
        foreach (var t in chain)
        {
            // Each level is queried by itself because reflection on a derived type does not return
            // the private fields of its bases. GetFields promises no order, so the metadata token
            // supplies declaration order. Marked fields drop out before Check, which lets them
            // have types it refuses.
            var fields = t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Where(f => !f.IsDefined(typeof(MemoryOnlyAttribute)) && !f.IsDefined(typeof(CompilerGeneratedAttribute)))
                .OrderBy(f => f.MetadataToken);
            foreach (var f in fields)
            {
                Check(t, f);
                result.Add(f);
            }
        }
        return result;
    }

    /// <summary>
    /// Throws while the contract is being built, so one unsuitable field stops the whole type from
    /// being written or read, whatever value the field holds.
    /// </summary>
    private static void Check(Type owner, FieldInfo f)
    {
        string where = $"{owner.FullName}.{f.Name}";
        if (f.IsInitOnly)
            throw new InvalidOperationException($"{where}: a saved field must be writable (or marked [MemoryOnly])");
        // Unwrapping first means DateTime? is refused just like DateTime.
        var t = Nullable.GetUnderlyingType(f.FieldType) ?? f.FieldType;
        if (t == typeof(DateTime) || t == typeof(DateTimeOffset))
            throw new InvalidOperationException($"{where}: date-times are saved through a tick-count companion, not directly");
        if (Implements(t, typeof(ISet<>)) || Implements(t, typeof(IDictionary<,>)) || Implements(t, typeof(IReadOnlyDictionary<,>)))
            throw new InvalidOperationException($"{where}: sets and maps are saved through array companions, not directly");
        if (typeof(Delegate).IsAssignableFrom(t))
            throw new InvalidOperationException($"{where}: a callback cannot be saved (mark it [MemoryOnly])");
    }

    /// <summary>
    /// GetInterfaces leaves out the type itself, so the first test catches a field declared as
    /// ISet&lt;int&gt;, and the second one declared as HashSet&lt;int&gt;.
    /// </summary>
    private static bool Implements(Type t, Type openInterface) =>
        (t.IsGenericType && t.GetGenericTypeDefinition() == openInterface)
        || t.GetInterfaces().Any(i => i.IsGenericType && i.GetGenericTypeDefinition() == openInterface);

    private static Func<object, object?> CompileGetter(FieldInfo f)
    {
        var owner = f.DeclaringType!;
        if (owner.IsValueType) return f.GetValue;
        var o = Expression.Parameter(typeof(object), "o");
        var body = Expression.Convert(Expression.Field(Expression.Convert(o, owner), f), typeof(object));
        return Expression.Lambda<Func<object, object?>>(body, o).Compile();
    }

    /// <summary>
    /// The compiled setter unboxes, so a null for an int field would throw; both setters built in
    /// GetTypeInfo filter null out before calling it.
    /// </summary>
    private static Action<object, object?> CompileSetter(FieldInfo f)
    {
        var owner = f.DeclaringType!;
        // a boxed struct is changed in place through reflection; classes get a compiled setter
        if (owner.IsValueType) return f.SetValue;
        var o = Expression.Parameter(typeof(object), "o");
        var v = Expression.Parameter(typeof(object), "v");
        var assign = Expression.Assign(Expression.Field(Expression.Convert(o, owner), f), Expression.Convert(v, f.FieldType));
        return Expression.Lambda<Action<object, object?>>(assign, o, v).Compile();
    }
}
