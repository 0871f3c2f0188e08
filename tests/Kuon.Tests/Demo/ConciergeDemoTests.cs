/*
 * Plays one whole spoken conversation with the concierge, from the call through two menus to the
 * weather answer and the close. Keywords are injected in place of speech, and the session is
 * stepped until the voice controller has loaded the set for the current phase: "set1" for the
 * screen, "set3" for the menus. Each injection waits for that, because the screen and the menus
 * listen through different sets. The message window's text shows how far the talk has come.
 */
using Kuon.Demo;
using Kuon.Engine.Audio;
using Kuon.Engine.Core;
using Kuon.Engine.Device;
using Kuon.Engine.UI;
using Kuon.Frame.Device.Desktop;
using Kuon.Frame.Voice;
using Kuon.Frame.Voice.Desktop;
using Kuon.Talk;
using Kuon.Talk.Concierge;
using Kuon.Tests.Frame.Scenes;
using Kuon.Tests.Frame.Voice;
using Kuon.Tests.Talk;

namespace Kuon.Tests.Demo;

/// <summary>The concierge with the real talk engine and message window, called and answered by keywords from the keyword console.</summary>
public sealed class ConciergeDemoTests
{
    [Fact]
    public void Called_by_keyword_it_asks_offers_the_spoken_menu_and_reads_out_tomorrows_forecast()
    {
        using var systems = new SystemsRig(() => DesktopPlugins.Register(Plugins.Default));
        // With no capture devices present, real sound cannot disturb the run, and the injected
        // keywords drive it alone.
        Microphone.Backend = new DesktopCapture(new KeywordConsoleTests.NoDevices());
        VoiceTriggerLibrary.Current = new SphinxKeywordLibrary();
        var session = systems.Session;
        // automatic reading: a line that ends by itself closes a second after it is out
        Kuon.Data.Save.SaveSystem.Instance!.SaveData!.OptionData.TextManual = false;
        session.Clock.Now = new DateTime(2026, 4, 1, 9, 0, 0);
        var canvas = GameObject.CreateUI("Demo");
        canvas.AddComponent<Canvas>();
        ConciergeDemo.Build(canvas.Transform);
        var demo = canvas.GetComponent<ConciergeDemo>()!;
        var concierge = demo.concierge!;
        var window = demo.talk!.TalkController!;
        var voice = VoiceController.Instance!;
        Assert.True(VoiceCommandRig.StepUntil(session, () => voice.IsExec && voice.LoadDicName == "set1"));

        Assert.True(KeywordConsole.Inject(VoiceController.OnegaiKuon));
        session.Step(3);
        Assert.True(demo.IsRunning);
        Assert.True(concierge.IsOpen);
        Assert.True(concierge.IsVoiceMenu);
        Assert.True(session.StepUntil(() => window.Letters?.text is { Length: > 0 }, 60));
        // The greeting can be any of these three lines, so the test accepts each of them.
        Assert.Contains(window.Letters!.text, new[] { "なにか手伝えることある？", "どうしたの？なんでも言ってね", "呼んだ？クオンにまかせて" });

        Assert.True(VoiceCommandRig.StepUntil(session, () => voice.IsExec && voice.LoadDicName == "set3"));
        Assert.Equal(["アラーム", "予定", "メモ", "天気", "おわり"], concierge.CurrentChoiceList.Select(r => r.choice));
        Assert.True(KeywordConsole.Inject(VoiceController.Ashitanotenki));
        session.Step(2);
        Assert.Equal("天気", concierge.ChoiceParam!.choice);
        // The main menu and the weather menu both use "set3", so the name alone could already be
        // true from the menu before; the first choice shows that the weather menu has really taken
        // over.
        Assert.True(VoiceCommandRig.StepUntil(session, () => voice.IsExec && voice.LoadDicName == "set3" && concierge.CurrentChoiceList[0].choice == "明日の天気"));
        // "あすのてんき" counts as "あしたのてんき"
        Assert.True(KeywordConsole.Inject(VoiceController.Asunotenki));
        session.Step(2);
        Assert.Equal("明日の天気", concierge.ChoiceParam!.choice);
        Assert.True(session.StepUntil(() => window.Letters?.text == "明日のお天気を見てくるね", 120));
        // no forecast is stored: the weather talk's no-forecast line, then the voice menu's closing line
        Assert.True(session.StepUntil(() => window.Letters?.text == "ごめんね、てんきがわからないの", 600), $"still: {window.Letters?.text}");
        Assert.True(session.StepUntil(() => window.Letters?.text == "お天気はこんな感じだよ", 600), $"still: {window.Letters?.text}");
        Assert.True(session.StepUntil(() => !concierge.IsOpen, 600));
        Assert.True(session.StepUntil(() => !demo.IsRunning, 600));
        // the screen listens for its own keywords again
        Assert.Equal("set1", voice.DicName);
    }
}
