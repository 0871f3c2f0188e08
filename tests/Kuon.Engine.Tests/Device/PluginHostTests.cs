/*
 * Exercises calling plug-in classes by name: a host maps a registered name to a C# class, creates
 * objects from it and invokes methods with boxed arguments. Sample is the plug-in called, and Make
 * registers it and installs the host in Plugins.Host, through which Plugins.TryCall works. Other
 * tests use host.Call directly and look at Completed, because failed lookups and exceptions are
 * logged and not thrown. Disposing the session restores the default host, so a test opens its
 * session before changing Plugins.Host.
 */
using Kuon.Engine.Core;
using Kuon.Engine.Device;
using Kuon.Engine.Platform;
using Kuon.TestSupport;

namespace Kuon.Engine.Tests.Device;

public class PluginHostTests
{
    public sealed class Sample
    {
        /// <summary>
        /// Static, so it outlives each test and each Sample object; a test that compares its
        /// contents must clear it first.
        /// </summary>
        public static readonly List<string> Seen = new();
        public object? InitializedWith;

        public void Initialize(object? activity) => InitializedWith = activity;
        public int Twice(int v) => v * 2;
        public bool Not(bool b) => !b;
        public float Half(float f) => f / 2;
        public string Join(string a, string b) => a + b;
        public string[] Split(string s) => s.Split(',');
        public byte[] Bytes(byte[] data) => data.Reverse().ToArray();
        public string? Nothing() => null;
        public void Note(string text, int n) => Seen.Add(text + n);
        public void Fail() => throw new InvalidOperationException("broken inside");
        public static void Flag(bool on) => Seen.Add("flag " + on);
        /// <summary>
        /// The attribute's name replaces the C# name for lookups: the host finds this method as
        /// Finalize and not as Release.
        /// </summary>
        [PluginMethod("Finalize")] public void Release() => Seen.Add("released");
    }

    public sealed class Activity
    {
        public int Made;
        public Activity() => Made++;
    }

    /// <summary>
    /// Call it inside an open session. The out parameter is the same host as Plugins.Host, for
    /// tests that need the untyped Call or the class handle.
    /// </summary>
    private static PluginObject Make(out PluginHost host)
    {
        host = new PluginHost();
        host.Register<Sample>("x.Sample");
        Plugins.Host = host;
        return host.CreateObject("x.Sample")!;
    }

    /// <summary>
    /// Each row is a method name, its argument list and the expected result, whose runtime type
    /// later picks the type argument of TryCall. The byte array sits inside an outer array so that
    /// it arrives as one argument and not as three.
    /// </summary>
    public static IEnumerable<object?[]> TypedCalls()
    {
        yield return ["Twice", new object?[] { 21 }, 42];
        yield return ["Not", new object?[] { false }, true];
        yield return ["Half", new object?[] { 3f }, 1.5f];
        yield return ["Join", new object?[] { "a", "b" }, "ab"];
        yield return ["Split", new object?[] { "p,q" }, new[] { "p", "q" }];
        yield return ["Bytes", new object?[] { new byte[] { 1, 2, 3 } }, new byte[] { 3, 2, 1 }];
    }

    [Theory]
    [MemberData(nameof(TypedCalls))]
    public void A_method_called_by_name_with_boxed_arguments_returns_its_typed_result(string method, object?[] args, object expected)
    {
        using var s = new HeadlessSession();
        var obj = Make(out _);
        // TryCall needs its type at compile time, so the boxed expected value chooses it here. A
        // row with a result type not listed gives false and fails; add an arm for it.
        bool ok = expected switch
        {
            int => Check<int>(obj, method, args, expected),
            bool => Check<bool>(obj, method, args, expected),
            float => Check<float>(obj, method, args, expected),
            string => Check<string>(obj, method, args, expected),
            string[] => Check<string[]>(obj, method, args, expected),
            byte[] => Check<byte[]>(obj, method, args, expected),
            _ => false,
        };
        Assert.True(ok);
    }

    /// <summary>
    /// Failures surface through the asserts; the constant true only lets the call stand as a switch
    /// arm. The cast unboxes, so expected must be exactly a T.
    /// </summary>
    private static bool Check<T>(PluginObject obj, string method, object?[] args, object expected)
    {
        Assert.True(Plugins.TryCall<T>(obj, method, args, false, out var value));
        Assert.Equal((T)expected, value);
        return true;
    }

    [Fact]
    public void A_null_result_is_a_result_for_reference_types()
    {
        using var s = new HeadlessSession();
        var obj = Make(out _);
        // TryCall returning true tells a null answer apart from a failed call, which also leaves
        // null in the out value.
        Assert.True(Plugins.TryCall<string?>(obj, "Nothing", [], false, out var text));
        Assert.Null(text);
    }

    [Fact]
    public void A_result_of_another_type_is_refused_and_logged()
    {
        using var s = new HeadlessSession();
        using var log = new LogLines();
        var obj = Make(out _);
        // Twice gives the int 4, which is not converted to the string "4"; the mismatch counts as
        // a failed call.
        Assert.False(Plugins.TryCall<string>(obj, "Twice", [2], false, out var text));
        Assert.Null(text);
        Assert.True(log.Any("returned Int32, not String"));
    }

    [Theory]
    [InlineData("Missing", 0)]
    [InlineData("Twice", 2)]
    [InlineData("Join", 1)]
    public void A_missing_method_or_a_wrong_argument_list_is_logged_and_does_not_complete(string method, int argSet)
    {
        using var s = new HeadlessSession();
        using var log = new LogLines();
        var obj = Make(out var host);
        // Lookup goes by argument types as well as name: Twice gets a string for its int, and Join
        // gets an int for its second string. Both are reported like a method that does not exist.
        object?[] args = argSet switch { 0 => [], 1 => ["a", 3], _ => ["not a number"] };
        var r = host.Call(obj, method, args, false);
        Assert.False(r.Completed);
        // The expected text stops at the bracket, so the way arguments are listed is left open.
        Assert.Contains(log.Of(LogLevel.Warning), l => l.StartsWith($"plug-in method not found: x.Sample.{method}(", StringComparison.Ordinal));
    }

    [Fact]
    public void An_error_inside_a_plug_in_is_logged_and_never_reaches_the_caller()
    {
        using var s = new HeadlessSession();
        using var log = new LogLines();
        var obj = Make(out var host);
        var r = host.Call(obj, "Fail", [], false);
        Assert.False(r.Completed);
        // The log must carry the message and type of the exception thrown inside Fail, since the
        // caller sees only an uncompleted call.
        Assert.True(log.Any("plug-in method failed: x.Sample.Fail: broken inside"));
        Assert.Contains(log.Of(LogLevel.Exception), l => l.Contains("InvalidOperationException"));
    }

    [Fact]
    public void A_missing_class_gives_no_object_and_a_log_line()
    {
        using var s = new HeadlessSession();
        using var log = new LogLines();
        var host = new PluginHost();
        Assert.Null(host.CreateObject("x.Nowhere"));
        Assert.Null(host.GetClass("x.Nowhere"));
        Assert.True(log.Any("plug-in class not found: x.Nowhere"));
    }

    [Fact]
    public void Static_methods_are_reached_through_the_class_and_only_as_static_calls()
    {
        using var s = new HeadlessSession();
        Sample.Seen.Clear();
        var obj = Make(out var host);
        var cls = host.GetClass("x.Sample")!;
        Assert.True(cls.IsClass);
        Assert.True(host.Call(cls, "Flag", [true], isStatic: true).Completed);
        // A static method may be called through an object handle too, as long as the call is
        // marked static.
        Assert.True(host.Call(obj, "Flag", [false], isStatic: true).Completed);
        Assert.False(host.Call(obj, "Flag", [true], isStatic: false).Completed);
        Assert.False(host.Call(cls, "Twice", [1], isStatic: false).Completed);
        // Two entries show that the refused instance call to Flag never ran; it would have added a
        // third.
        Assert.Equal(["flag True", "flag False"], Sample.Seen);
    }

    [Fact]
    public void An_object_handle_passed_as_an_argument_arrives_as_the_object_and_the_activity_is_one_object()
    {
        using var s = new HeadlessSession();
        var obj = Make(out var host);
        host.RegisterActivity<Activity>("x.Activity");
        var activity = host.GetActivity()!;
        Assert.Same(activity, host.GetActivity());
        Assert.True(host.Call(obj, "Initialize", [activity], false).Completed);
        // The host unwraps the handle: the method receives the object behind it, not the
        // PluginObject.
        Assert.Same(activity.Instance, ((Sample)obj.Instance!).InitializedWith);
        // The field still holds the activity from the first call, so finding null afterwards
        // proves that this call ran.
        Assert.True(host.Call(obj, "Initialize", [null], false).Completed);
        Assert.Null(((Sample)obj.Instance!).InitializedWith);
    }

    [Fact]
    public void A_method_may_answer_to_a_name_that_cannot_be_its_own()
    {
        using var s = new HeadlessSession();
        Sample.Seen.Clear();
        var obj = Make(out var host);
        Assert.True(host.Call(obj, "Finalize", [], false).Completed);
        Assert.False(host.Call(obj, "Release", [], false).Completed);
        Assert.Equal(["released"], Sample.Seen);
    }

    [Fact]
    public void Tearing_the_engine_down_puts_the_default_host_back_and_forgets_its_classes()
    {
        // No using here, because disposing is the step under test and the asserts must run after
        // it.
        var s = new HeadlessSession();
        Plugins.Default.Register<Sample>("x.Sample");
        Plugins.Host = new RecordingPluginHost();
        s.Dispose();
        Assert.Same(Plugins.Default, Plugins.Host);
        Assert.False(Plugins.Default.IsRegistered("x.Sample"));
    }

    [Fact]
    public void The_recording_host_keeps_the_order_of_objects_and_calls_and_passes_them_on()
    {
        using var s = new HeadlessSession();
        var inner = new PluginHost();
        inner.Register<Sample>("x.Sample");
        var rec = new RecordingPluginHost(inner);
        Plugins.Host = rec;
        var obj = rec.CreateObject("x.Sample")!;
        Assert.True(Plugins.TryCall<int>(obj, "Twice", [4], false, out var v));
        // A scripted answer takes precedence over the inner host: the same call gives 8 before it
        // and 99 after it, and both are recorded.
        rec.Answer("Twice", 99);
        Assert.True(Plugins.TryCall<int>(obj, "Twice", [4], false, out var scripted));
        Assert.Equal((8, 99), (v, scripted));
        Assert.Equal(["new x.Sample", "x.Sample.Twice(4)", "x.Sample.Twice(4)"], rec.Lines());
    }
}
