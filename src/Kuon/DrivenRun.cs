using System.Collections.Concurrent;
using System.Globalization;
using Kuon.Engine.Core;
using Kuon.Engine.Platform;

namespace Kuon;

/// <summary>
/// The frame loop of a driven run (<c>--control</c>): frames run only when a line on standard input asks, each
/// a fixed step, so what a window test sees depends on the frames it asked for and never on how fast the machine
/// drew them. Every answer is one line beginning "control: ".
/// </summary>
internal static class DrivenRun
{
    public const string ReplyPrefix = "control: ";
    // a capture is written as its frame is drawn; a frame or two more covers a backend that writes it late
    private const int CaptureFrames = 30;

    public static void Run(IBackend backend, int fps, TextReader input, TextWriter output, Func<bool> loading)
    {
        var commands = new BlockingCollection<string?>();
        var reader = new Thread(() =>
        {
            try
            {
                for (string? line; (line = input.ReadLine()) != null;) commands.Add(line);
            }
            catch (IOException) { }
            catch (ObjectDisposedException) { }
            commands.Add(null); // the driver went away: quit as a user would
        }) { IsBackground = true, Name = "control input" };
        reader.Start();

        float step = 1f / fps;
        long frame = 0;
        void Reply(string text)
        {
            output.WriteLine(ReplyPrefix + text);
            output.Flush();
        }
        // "quit" at the end: the app asked to quit in those frames and ends after this answer
        string State() =>
            $"at {frame} scene={EngineLoop.World.Scenes.ActiveScene.Name} loading={(loading() ? 1 : 0)}"
            + (EngineLoop.QuitRequested ? " quit" : "");

        while (!EngineLoop.QuitRequested)
        {
            // a quit signal is seen within a tenth of a second even while no command comes
            if (!commands.TryTake(out var line, 100)) continue;
            if (line == null) return;
            var words = line.Trim().Split(' ', 2, StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0) continue;
            switch (words[0])
            {
                case "frames" when words.Length == 2 && int.TryParse(words[1], NumberStyles.None, CultureInfo.InvariantCulture, out int n):
                    for (int i = 0; i < n && !EngineLoop.QuitRequested; i++) { EngineLoop.Step(step); frame++; }
                    Reply(State());
                    break;
                case "shot" when words.Length == 2:
                    var path = Path.GetFullPath(words[1]);
                    backend.CaptureNextFrame(path);
                    for (int i = 0; i < CaptureFrames && !backend.CaptureWritten && !EngineLoop.QuitRequested; i++) { EngineLoop.Step(step); frame++; }
                    Reply(backend.CaptureWritten ? $"shot {frame} {path}" + (EngineLoop.QuitRequested ? " quit" : "") : $"error could not write {path}");
                    break;
                case "state":
                    Reply(State());
                    break;
                case "quit":
                    return;
                default:
                    Reply("error unknown command: " + line.Trim());
                    break;
            }
        }
    }
}
