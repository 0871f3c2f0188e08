using Kuon.Engine;
using Kuon.Frame.Util;

namespace Kuon.Tests.Frame.Util;

public class AppUtilQuitTests
{
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(-1, false)]
    public void The_quit_question_quits_only_on_yes(int answer, bool quits)
    {
        using var s = new HeadlessSession();
        var log = new List<string>();
        AppUtil.PlaySelectSound = () => log.Add("sound");
        AppUtil.AskQuestion = (texts, buttons, done) =>
        {
            log.Add("ask " + string.Join("|", texts) + " / " + string.Join("|", buttons));
            done(answer);
        };
        AppUtil.AppQuitAfterCheck();
        Assert.Equal(["sound", "ask アプリケーションを\n終了してもよろしいですか？ / はい|いいえ"], log);
        Assert.Equal(quits, EngineLoop.QuitRequested);
    }

    [Fact]
    public void Without_a_dialog_service_the_question_does_nothing()
    {
        using var s = new HeadlessSession();
        AppUtil.AppQuitAfterCheck();
        Assert.False(EngineLoop.QuitRequested);
    }
}
