/*
 * Checks how keywords typed in the console stand in for spoken ones when no microphone can be
 * used. Each test starts from DesktopCapture over a fake backend, with NoDevices listing nothing
 * and Unopenable listing a device whose Open fails. ListenTo then starts the microphone before the
 * dictionary, and KeywordConsole.Inject supplies a keyword number that comes back through
 * VoiceTriggerSystem.GetHit. The session must outlive the test body and is disposed after it.
 */
using Kuon.Engine.Audio;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.Platform;
using Kuon.Frame.Voice;
using Kuon.Frame.Voice.Desktop;
using Kuon.Tests.Frame.Scenes;

namespace Kuon.Tests.Frame.Voice;

/// <summary>Keywords typed in the console on a machine without a microphone.</summary>
public sealed class KeywordConsoleTests : IDisposable
{
    private readonly HeadlessSession session = new();

    internal sealed class NoDevices : ICaptureBackend
    {
        public string[] Devices => Array.Empty<string>();
        public bool Open(string device, int frequency) => false;
        public int Read(Span<float> target) => 0;
        public void Close() { }
    }

    internal sealed class Unopenable : ICaptureBackend
    {
        /// <summary>
        /// A device is listed while Open returns false, so the failure comes at opening and not at
        /// listing.
        /// </summary>
        public string[] Devices => new[] { "default" };
        public bool Open(string device, int frequency) => false;
        public int Read(Span<float> target) => 0;
        public void Close() { }
    }

    public KeywordConsoleTests() => Microphone.Backend = new DesktopCapture(new NoDevices());

    public void Dispose() => session.Dispose();

    internal static VoiceTriggerSystem ListenTo(string file)
    {
        var vt = VoiceTriggerSystem.Instance;
        vt.StartMicrophone();
        var dic = File.ReadAllBytes(Path.Combine(Assets.StreamingAssetsPath, "VoiceTrigger", file));
        // Null lists pass no keyword settings, so the dictionary is used with its own.
        Assert.True(vt.StartVoiceTrigger(dic, null, null, null, -1));
        return vt;
    }

    [Fact]
    public void Without_a_microphone_the_console_stand_in_keeps_spotting_running()
    {
        var vt = ListenTo("jaJP_V100_NT_TOV001.vtdic");
        Assert.Equal(DesktopCapture.ConsoleDevice, vt.DeviceName);
        Assert.True(vt.IsExec());
    }

    [Fact]
    public void An_injected_keyword_of_the_dictionary_in_use_is_the_next_hit()
    {
        var vt = ListenTo("jaJP_V100_NT_TOV003.vtdic");
        Assert.True(KeywordConsole.Inject(45));
        // Hits count from 1 within the dictionary, which leaves 0 for "nothing heard": 45 in the
        // dictionary starting at 40 gives 6.
        Assert.Equal(45 - 40 + 1, vt.GetHit());
        vt.Clear();
        Assert.Equal(0, vt.GetHit());
        Assert.False(KeywordConsole.Inject(0)); // "ねえクオン" lives in the first dictionary
        vt.Pause();
        // 40 is in this dictionary, so the refusal comes from the pause.
        Assert.False(KeywordConsole.Inject(40));
    }

    [Fact]
    public void A_listed_microphone_that_cannot_be_opened_still_lets_the_console_keywords_through()
    {
        Microphone.Backend = new DesktopCapture(new Unopenable());
        // Console.Error is shared by the whole process, so it is put back in the finally block
        // even when an assertion fails.
        var err = Console.Error;
        var said = new StringWriter();
        Console.SetError(said);
        try
        {
            var vt = ListenTo("jaJP_V100_NT_TOV001.vtdic");
            Assert.True(vt.IsExec());
            Assert.True(KeywordConsole.Inject(10));
            Assert.Equal(11, vt.GetHit());
        }
        finally { Console.SetError(err); }
        Assert.Contains("\"default\" cannot be opened", said.ToString());
    }
}
