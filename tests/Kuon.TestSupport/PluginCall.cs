/*
 * Keeps one plug-in request as a value and renders it as text: Kind picks the form, and Show
 * formats each argument without regard to the machine's culture.
 */
using Kuon.Engine.Device;

namespace Kuon.TestSupport;

/// <summary>One request seen by a <see cref="RecordingPluginHost"/>.</summary>
public sealed record PluginCall(PluginCallKind Kind, string ClassName, string Method, object?[] Args)
{
    /// <summary>A short text such as "new a.B" or "a.B.Play(100)", for readable test failures.</summary>
    public override string ToString() => Kind switch
    {
        PluginCallKind.Create => $"new {ClassName}",
        PluginCallKind.StaticCall => $"static {ClassName}.{Method}({string.Join(", ", Args.Select(Show))})",
        _ => $"{ClassName}.{Method}({string.Join(", ", Args.Select(Show))})",
    };

    /// <summary>
    /// The order of cases matters: float comes before IFormattable to get its suffix, so 0.5f shows
    /// as 0.5f while the double 0.5 shows as 0.5. String arrays recurse, so their elements are
    /// quoted and null elements show as null.
    /// </summary>
    private static string Show(object? a) => a switch
    {
        null => "null",
        string s => "\"" + s + "\"",
        bool b => b ? "true" : "false",
        byte[] bytes => $"byte[{bytes.Length}]",
        string[] texts => "[" + string.Join(", ", texts.Select(Show)) + "]",
        PluginObject p => "<" + p.ClassName + ">",
        float f => f.ToString(System.Globalization.CultureInfo.InvariantCulture) + "f",
        IFormattable n => n.ToString(null, System.Globalization.CultureInfo.InvariantCulture),
        _ => a.ToString() ?? "?",
    };
}
