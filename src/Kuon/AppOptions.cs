using System.Globalization;

namespace Kuon;

/// <summary>The command line: window or headless, data folder, start time, frame count, screenshot.</summary>
public sealed class AppOptions
{
    public bool Headless { get; private set; }
    public int? Frames { get; private set; }
    public string DataDir { get; private set; } = DefaultDataDir();
    public DateTime? Now { get; private set; }
    public string? Screenshot { get; private set; }
    public int? Fps { get; private set; }
    public int AlarmId { get; private set; } = -1;
    public bool CheckContent { get; private set; }
    /// <summary>A model file or content path to show in the model viewer instead of the app.</summary>
    public string? ModelViewer { get; private set; }
    public bool Help { get; private set; }
    /// <summary>Start in the demonstration screens of the frame instead of the launch.</summary>
    public bool Demo { get; private set; }
    /// <summary>Driven by commands on standard input, a fixed step a frame (for window tests).</summary>
    public bool Control { get; private set; }
#if KUON_DEVELOPER
    /// <summary>Start in the developer pages (developer build only).</summary>
    public bool Developer { get; private set; }
    /// <summary>Start in the talk previewer (developer build only).</summary>
    public bool TalkPreview { get; private set; }
#endif

    /// <summary>The options of the running process (defaults until parsed).</summary>
    public static AppOptions Current { get; set; } = new();

    public const string Usage =
        "usage: Kuon [--headless] [--frames N] [--data DIR] [--now yyyy-MM-ddTHH:mm:ss] [--screenshot FILE.png] [--fps N] [--alarm-id N] [--check-content] [--model-viewer PATH] [--demo] [--control]"
#if KUON_DEVELOPER
        + " [--developer] [--talk-preview]"
#endif
        + " [--help]";

    public const string HelpText =
        Usage + "\n" +
        "  --headless          no window\n" +
        "  --frames N          run N frames, then quit through the normal quit path\n" +
        "  --data DIR          the data folder (default $XDG_DATA_HOME/kuon)\n" +
        "  --now TIME          start the app clock at that local time (yyyy-MM-ddTHH:mm:ss); it runs on from there\n" +
        "  --screenshot FILE   save a PNG of the window after the last frame, once the screen has finished loading\n" +
        "  --fps N             frame rate\n" +
        "  --alarm-id N        start as if the alarm with that identifier had fired\n" +
        "  --check-content     check the content pack and list every problem\n" +
        "  --model-viewer PATH show a model file (or a model of the content by its path) instead of the app\n" +
        "  --demo              start in the demonstration screens of the frame (dialogs, pages, sound, skins) instead of the launch\n" +
        "  --control           for tests: frames run only when standard input asks (\"frames N\", \"shot FILE\", \"state\", \"quit\"),\n" +
        "                      each a fixed step of 1/fps s drawn as fast as it can be; the app clock starts at --now\n" +
        "                      (or the real time) and moves only with the frames\n" +
#if KUON_DEVELOPER
        "  --developer         start in the developer pages (transfer tools, administration)\n" +
        "  --talk-preview      start in the talk previewer (every line of the level's talk files)\n" +
#endif
        "  --help              this text\n" +
        "Settings: KUON_CONTENT (content folder), KUON_FONT (a TrueType font with Japanese glyphs), KUON_LOG=1 (log to standard error).\n" +
        "To see a picture without a display: --frames 120 --screenshot shot.png";

    public static string DefaultDataDir()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(xdg))
            xdg = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(xdg, "kuon");
    }

    /// <summary>Parses the arguments; null with a message when they are not understood.</summary>
    public static AppOptions? Parse(string[] args, out string? error)
    {
        var o = new AppOptions();
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string? Next()
            {
                if (i + 1 >= args.Length) return null;
                return args[++i];
            }
            switch (a)
            {
                case "--headless": o.Headless = true; break;
                case "--check-content": o.CheckContent = true; break;
                case "--demo": o.Demo = true; break;
                case "--control": o.Control = true; break;
#if KUON_DEVELOPER
                case "--developer": o.Developer = true; break;
                case "--talk-preview": o.TalkPreview = true; break;
#endif
                case "--help" or "-h": o.Help = true; break;
                case "--frames":
                    if (!int.TryParse(Next(), out var f) || f < 0) { error = "--frames needs a whole number"; return null; }
                    o.Frames = f; break;
                case "--fps":
                    if (!int.TryParse(Next(), out var fps) || fps <= 0) { error = "--fps needs a positive number"; return null; }
                    o.Fps = fps; break;
                case "--alarm-id":
                    if (!int.TryParse(Next(), out var id)) { error = "--alarm-id needs a number"; return null; }
                    o.AlarmId = id; break;
                case "--data":
                    var d = Next();
                    if (string.IsNullOrEmpty(d)) { error = "--data needs a folder"; return null; }
                    o.DataDir = Path.GetFullPath(d); break;
                case "--model-viewer":
                    var m = Next();
                    if (string.IsNullOrEmpty(m)) { error = "--model-viewer needs a model file or content path"; return null; }
                    o.ModelViewer = m; break;
                case "--screenshot":
                    var s = Next();
                    if (string.IsNullOrEmpty(s)) { error = "--screenshot needs a file name"; return null; }
                    o.Screenshot = Path.GetFullPath(s); break;
                case "--now":
                    if (!DateTime.TryParseExact(Next(), "yyyy-MM-ddTHH:mm:ss", CultureInfo.InvariantCulture, DateTimeStyles.None, out var now))
                    { error = "--now needs a local time like 2026-04-01T07:30:00"; return null; }
                    o.Now = now; break;
                default:
                    error = $"unknown option: {a}"; return null;
            }
        }
        return o;
    }
}
