using Kuon.Engine.Core;

namespace Kuon.Engine.Platform;

/// <summary>
/// Typed text from a file, for driving the window where no input method runs (a virtual display): when
/// KUON_TYPE_FILE names a file, its text arrives as typed once it appears, and the file is removed.
/// </summary>
public static class TypedTextHook
{
    private const int PollFrames = 6;
    private static readonly string? path = Environment.GetEnvironmentVariable("KUON_TYPE_FILE") is { Length: > 0 } p ? p : null;
    private static int frames;

    /// <summary>The text waiting in the file, or "" (most frames do not look).</summary>
    public static string Take()
    {
        if (path == null || ++frames % PollFrames != 0 || !File.Exists(path)) return "";
        try
        {
            var text = File.ReadAllText(path);
            File.Delete(path);
            return text.TrimEnd('\n', '\r');
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("Typed text file could not be read: " + e.Message);
            return "";
        }
    }
}
