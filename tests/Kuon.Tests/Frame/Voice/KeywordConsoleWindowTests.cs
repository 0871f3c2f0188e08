using Kuon.Engine.Audio;
using Kuon.Engine.Platform;
using Kuon.Frame.Voice.Desktop;
using Kuon.Tests.Frame.Scenes;

namespace Kuon.Tests.Frame.Voice;

/// <summary>The console over the real systems object, typed into as a user would.</summary>
public sealed class KeywordConsoleWindowTests
{
    [Fact]
    public void Typed_in_the_window_and_confirmed_with_enter()
    {
        using var rig = new SystemsRig();
        Microphone.Backend = new DesktopCapture(new KeywordConsoleTests.NoDevices());
        var console = rig.System.GetComponent<KeywordConsole>()!;
        var session2 = rig.Session;
        var vt = KeywordConsoleTests.ListenTo("jaJP_V100_NT_TOV001.vtdic");
        session2.Step();
        Assert.False(console.IsShown);
        session2.PressKey(KeywordConsole.ToggleKey);
        Assert.True(console.IsShown);
        session2.Backend.Type("10");
        session2.Step();
        session2.PressKey(Key.Enter);
        Assert.Equal(11, vt.GetHit());
        vt.Clear();
        // the next keyword is typed straight away, without opening the console again
        session2.Step();
        session2.Backend.Type("3");
        session2.Step();
        session2.PressKey(Key.Enter);
        Assert.Equal(4, vt.GetHit());
        session2.PressKey(KeywordConsole.ToggleKey);
        Assert.False(console.IsShown);
    }
}
