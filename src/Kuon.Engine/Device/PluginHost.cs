/*
 * Maps plug-in class names to C# types and runs their public methods through reflection.
 * Registration fills a table; CreateObject, GetClass and GetActivity look a name up in it and hand
 * out a PluginObject that carries the type, and Call then works from that handle alone. A class
 * must therefore be registered before a handle to it is asked for, while a handle already given
 * out can still be called after Clear.
 */
using System.Reflection;
using Kuon.Engine.Core;

namespace Kuon.Engine.Device;

/// <summary>
/// The plug-in host of this process: C# classes registered under plug-in class names, created by name and
/// called by method name through reflection. A missing class or method, a wrong argument list or an error
/// inside the plug-in is logged and reported as a call that did not complete.
/// </summary>
public sealed class PluginHost : IPluginHost
{
    /// <summary>
    /// Guards the four fields below. It is not held while a factory or a plug-in method runs, so
    /// slow plug-in code does not block other threads' lookups.
    /// </summary>
    private readonly object gate = new();
    private readonly Dictionary<string, Registration> classes = new();
    /// <summary>
    /// The key holds the type rather than the class name, so registering a name again with another
    /// type cannot pick up the former type's methods. An empty array is stored too, so a name that
    /// matches nothing is searched for once.
    /// </summary>
    private readonly Dictionary<(Type, string, bool), MethodInfo[]> methodCache = new();
    private string? activityClass;
    private PluginObject? activity;

    private sealed record Registration(Type Type, Func<object>? Factory);

    /// <summary>Registers a class whose objects are made with its parameterless constructor.</summary>
    public void Register<T>(string className) where T : class, new() => Register(className, typeof(T), () => new T());

    /// <summary>Registers a class; without a factory only static calls reach it. A later registration replaces an earlier one.</summary>
    public void Register(string className, Type type, Func<object>? factory)
    {
        lock (gate) classes[className] = new Registration(type, factory);
    }

    /// <summary>Names the registered class that stands for the platform's current activity.</summary>
    public void RegisterActivity<T>(string className) where T : class, new()
    {
        Register<T>(className);
        lock (gate)
        {
            activityClass = className;
            // Dropping the old handle makes the next GetActivity create an object of the newly
            // named class.
            activity = null;
        }
    }

    public bool IsRegistered(string className)
    {
        lock (gate) return classes.ContainsKey(className);
    }

    /// <summary>Forgets every class and the activity object (a new engine run registers anew).</summary>
    public void Clear()
    {
        lock (gate)
        {
            classes.Clear();
            methodCache.Clear();
            activityClass = null;
            activity = null;
        }
    }

    public PluginObject? CreateObject(string className)
    {
        Registration? reg;
        lock (gate) classes.TryGetValue(className, out reg);
        if (reg == null)
        {
            Debug.LogWarning($"plug-in class not found: {className}");
            return null;
        }
        if (reg.Factory == null)
        {
            Debug.LogWarning($"plug-in class has no objects, only static methods: {className}");
            return null;
        }
        try
        {
            // Passing the registered type makes later calls search that type, not the runtime type
            // of what the factory made: a method declared only on a subclass is not found.
            return new PluginObject(className, reg.Factory(), reg.Type);
        }
        catch (Exception e)
        {
            Debug.LogWarning($"plug-in object could not be made: {className}: {e.Message}");
            Debug.LogException(e);
            return null;
        }
    }

    public PluginObject? GetClass(string className)
    {
        Registration? reg;
        lock (gate) classes.TryGetValue(className, out reg);
        if (reg == null)
        {
            Debug.LogWarning($"plug-in class not found: {className}");
            return null;
        }
        return new PluginObject(className, null, reg.Type);
    }

    public PluginObject? GetActivity()
    {
        string? name;
        lock (gate)
        {
            if (activity != null) return activity;
            name = activityClass;
        }
        if (name == null) return null;
        // CreateObject takes the lock itself and logs its own failures. A null result leaves the
        // activity unset, so the next call tries again.
        var made = CreateObject(name);
        lock (gate) activity ??= made;
        return made;
    }

    public PluginResult Call(PluginObject target, string methodName, object?[] args, bool isStatic)
    {
        var type = target.Type;
        // A class handle has no instance, so it passes here only for static calls.
        if (type == null || (!isStatic && target.Instance == null))
        {
            Debug.LogWarning($"plug-in call without an object: {target.ClassName}.{methodName}");
            return PluginResult.Failed;
        }
        // Unwrapping comes before the search because overloads are matched against the objects the
        // method will really receive.
        var plain = Unwrap(args);
        var method = Find(type, methodName, isStatic, plain);
        if (method == null)
        {
            Debug.LogWarning($"plug-in method not found: {target.ClassName}.{methodName}({Describe(plain)})");
            return PluginResult.Failed;
        }
        try
        {
            // A void method yields null and still counts as completed.
            return PluginResult.Of(method.Invoke(isStatic ? null : target.Instance, plain));
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            // Reflection wraps whatever the method threw, so the inner exception is the one worth
            // logging.
            Debug.LogWarning($"plug-in method failed: {target.ClassName}.{methodName}: {e.InnerException.Message}");
            Debug.LogException(e.InnerException);
            return PluginResult.Failed;
        }
        catch (Exception e)
        {
            Debug.LogWarning($"plug-in method could not be called: {target.ClassName}.{methodName}: {e.Message}");
            return PluginResult.Failed;
        }
    }

    private MethodInfo? Find(Type type, string name, bool isStatic, object?[] args)
    {
        MethodInfo[] candidates;
        lock (gate)
        {
            var key = (type, name, isStatic);
            if (!methodCache.TryGetValue(key, out candidates!))
            {
                var flags = BindingFlags.Public | (isStatic ? BindingFlags.Static : BindingFlags.Instance);
                // Generic definitions are left out because they cannot be invoked without type
                // arguments. These flags include inherited instance methods but not inherited
                // static ones.
                candidates = type.GetMethods(flags).Where(m => CallName(m) == name && !m.IsGenericMethodDefinition).ToArray();
                methodCache[key] = candidates;
            }
        }
        // The first fitting overload wins, without ranking: given a string, Show(object) and
        // Show(string) both fit, and whichever is listed first runs.
        foreach (var m in candidates)
            if (Accepts(m.GetParameters(), args)) return m;
        return null;
    }

    /// <summary>
    /// The attribute replaces the C# name, so a marked method can be called only by the attribute's
    /// name.
    /// </summary>
    private static string CallName(MethodInfo m) =>
        m.GetCustomAttributes(typeof(PluginMethodAttribute), false) is [PluginMethodAttribute a, ..] ? a.Name : m.Name;

    /// <summary>
    /// Nothing is converted or filled in: a boxed int does not fit a long parameter, and optional
    /// parameters must be passed too. Null fits reference types and Nullable ones.
    /// </summary>
    private static bool Accepts(ParameterInfo[] ps, object?[] args)
    {
        if (ps.Length != args.Length) return false;
        for (int i = 0; i < ps.Length; i++)
        {
            var pt = ps[i].ParameterType;
            if (pt.IsByRef) return false;
            var a = args[i];
            if (a == null)
            {
                if (pt.IsValueType && Nullable.GetUnderlyingType(pt) == null) return false;
            }
            else if (!pt.IsInstanceOfType(a)) return false;
        }
        return true;
    }

    // an object handle passed as an argument reaches the plug-in as the object itself
    private static object?[] Unwrap(object?[] args)
    {
        // Copies into a new array so the caller's stays unchanged; a class handle turns into null.
        var plain = new object?[args.Length];
        for (int i = 0; i < args.Length; i++) plain[i] = args[i] is PluginObject p ? p.Instance : args[i];
        return plain;
    }

    /// <summary>
    /// Lists argument types for the log: 5, null and "a" give "Int32, null, String".
    /// </summary>
    internal static string Describe(object?[] args) =>
        string.Join(", ", args.Select(a => a == null ? "null" : a.GetType().Name));
}
