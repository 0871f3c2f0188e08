using Kuon.Data.Records;
using Kuon.Tests.Launch;
using Xunit.Abstractions;

namespace Kuon.Tests.Window;

/// <summary>Starts the app in a window on a save whose tutorial is done, and runs it until the home has settled.</summary>
public static class HomeWindow
{
    public static WindowApp Start(LaunchRig rig, ITestOutputHelper output, Action<SaveData>? setup = null, IEnumerable<string>? args = null,
        IDictionary<string, string?>? env = null, int width = 540, int height = 960, double settleSeconds = 3)
    {
        rig.WriteSaveData(d =>
        {
            d.IsAgreeUsage = true;
            d.TutorialState = 22;
            d.PlayedTutorialEx.Add((int)Kuon.Data.Master.TutorialInfo.Ex.TutoEx.HighTouch); // its once-only notice would cover the home
            setup?.Invoke(d);
        });
        var app = new WindowApp(args, rig.DataRoot, env, output: output, width: width, height: height);
        try
        {
            app.UntilScene("Game").Seconds(settleSeconds); // the launch and its voice, then the home and her greeting
        }
        catch
        {
            app.Dispose();
            throw;
        }
        return app;
    }
}
