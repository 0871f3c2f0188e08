/*
 * Types keywords into the console and follows them through the desktop keyword library and a
 * loaded dictionary to the callback given to StartInput. The capture has no devices behind it, so
 * the injected word is the sole input. The test waits until spotting runs before it injects,
 * because a word can match only against a dictionary in use.
 */
using Kuon.Engine.Audio;
using Kuon.Engine.Core;
using Kuon.Engine.Device;
using Kuon.Frame.Device.Desktop;
using Kuon.Engine.UI;
using Kuon.Frame.Voice;
using Kuon.Frame.Voice.Desktop;
using Kuon.Talk;
using Kuon.Tests.Frame.Scenes;
using Kuon.Tests.Frame.Voice;

namespace Kuon.Tests.Talk;

/// <summary>Keywords typed in the keyword console reach a screen's callback through the desktop library and our dictionaries.</summary>
public sealed class VoiceConsoleTests
{
    /// <summary>
    /// Word 10 belongs to set1, so under set3 Inject returns false and the callback hears nothing.
    /// </summary>
    [Theory]
    [InlineData("set1", 10, true)]
    [InlineData("set2", 24, true)]
    [InlineData("set3", 52, true)]
    [InlineData("set3", 10, false)]
    public void An_injected_keyword_arrives_with_its_number(string dic, int word, bool known)
    {
        using var systems = new SystemsRig(() => DesktopPlugins.Register(Plugins.Default));
        Microphone.Backend = new DesktopCapture(new KeywordConsoleTests.NoDevices());
        VoiceTriggerLibrary.Current = new SphinxKeywordLibrary();
        var screen = GameObject.CreateUI("Screen");
        screen.AddComponent<Canvas>();
        var voice = VoiceController.AddTo(screen.Transform);
        var heard = new List<int>();
        voice.StartInput(dic, w => { heard.Add(w); return true; });
        Assert.True(VoiceCommandRig.StepUntil(systems.Session, () => voice.IsExec));
        Assert.Equal(known, KeywordConsole.Inject(word));
        systems.Session.Step(2);
        Assert.Equal(known ? [word] : [], heard);
    }
}
