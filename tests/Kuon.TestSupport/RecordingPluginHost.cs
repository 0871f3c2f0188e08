using Kuon.Engine.Core;
using Kuon.Engine.Device;

namespace Kuon.TestSupport;

/// <summary>
/// A plug-in host for tests: records every object made and every call, in order. Without an inner host
/// every class exists as an empty stand-in and calls return what <see cref="Answer"/> set (nothing by default);
/// with one, calls are passed on to it and recorded on the way.
/// </summary>
public sealed class RecordingPluginHost(IPluginHost? inner = null) : IPluginHost
{
    public const string ActivityClassName = "activity";

    private readonly Dictionary<string, Func<object?[], object?>> answers = new();
    private readonly List<PluginCall> calls = new();

    /// <summary>Every request in the order it arrived.</summary>
    public IReadOnlyList<PluginCall> Calls => calls;
    /// <summary>Classes whose objects cannot be made.</summary>
    public HashSet<string> MissingClasses { get; } = new();
    /// <summary>When set, there is no current activity.</summary>
    public bool NoActivity { get; set; }

    private PluginObject? activity;

    /// <summary>Sets what calls of a method (of any class) return.</summary>
    public void Answer(string method, object? value) => answers[method] = _ => value;

    /// <summary>Sets how calls of a method answer, from their arguments.</summary>
    public void Answer(string method, Func<object?[], object?> answer) => answers[method] = answer;

    public void Clear() => calls.Clear();

    /// <summary>The calls of one method, in order.</summary>
    public List<PluginCall> CallsTo(string method) => calls.Where(c => c.Kind != PluginCallKind.Create && c.Method == method).ToList();

    /// <summary>The readable form of every request.</summary>
    public List<string> Lines() => calls.Select(c => c.ToString()).ToList();

    public PluginObject? CreateObject(string className)
    {
        calls.Add(new PluginCall(PluginCallKind.Create, className, "", []));
        if (MissingClasses.Contains(className)) return null;
        if (inner != null) return inner.CreateObject(className);
        return new PluginObject(className, new object());
    }

    public PluginObject? GetClass(string className)
    {
        if (MissingClasses.Contains(className)) return null;
        if (inner != null) return inner.GetClass(className);
        return new PluginObject(className, null, typeof(object));
    }

    public PluginObject? GetActivity()
    {
        if (NoActivity) return null;
        if (inner != null) return inner.GetActivity();
        return activity ??= new PluginObject(ActivityClassName, new object());
    }

    public PluginResult Call(PluginObject target, string methodName, object?[] args, bool isStatic)
    {
        calls.Add(new PluginCall(isStatic ? PluginCallKind.StaticCall : PluginCallKind.Call, target.ClassName, methodName, args.ToArray()));
        if (answers.TryGetValue(methodName, out var answer))
        {
            try { return PluginResult.Of(answer(args)); }
            catch (Exception e)
            {
                Debug.LogException(e);
                return PluginResult.Failed;
            }
        }
        if (inner != null) return inner.Call(target, methodName, args, isStatic);
        return PluginResult.Of(null);
    }
}
