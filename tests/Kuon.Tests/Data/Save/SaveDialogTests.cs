using Kuon.Data.Records;
using Kuon.Data.Save;
using Kuon.Engine.Core;
using Kuon.Frame.Dialogs;
using Kuon.TestSupport;
using Kuon.Tests.Frame.Scenes;

namespace Kuon.Tests.Data.Save;

/// <summary>The save-error dialog on the real systems object: shown by the dialog service, "再試行" writes again.</summary>
public sealed class SaveDialogTests
{
    /// <summary>Steps frames until the condition holds, for up to ten seconds: the writer runs on its own clock.</summary>
    private static bool StepUntil(SystemsRig rig, Func<bool> condition)
    {
        var until = DateTime.UtcNow.AddSeconds(10);
        while (DateTime.UtcNow < until)
        {
            if (condition()) return true;
            rig.Session.Step();
            Thread.Sleep(1);
        }
        return condition();
    }

    [Fact]
    public void Full_storage_asks_through_the_dialog_service_and_retry_writes()
    {
        using var rig = new SystemsRig();
        var save = SaveSystem.Instance!;
        var writer = save.Writer!;
        Assert.True(StepUntil(rig, () => writer.IsIdle));
        var dir = SaveSystem.SaveDirectory;
        var jam = Path.Combine(dir, "SaveData0.tmp");
        File.CreateSymbolicLink(jam, "/dev/full");

        save.SaveData!.TutorialState = 20;
        save.Save();
        var dialogs = DialogSystem.Instance!;
        Assert.True(StepUntil(rig, () => dialogs.IsShowing), "no dialog");
        var panel = dialogs.dialogs[(int)DialogSystem.Layout.TitleContent]!;
        Assert.Same(panel, dialogs.CurrentDialog);
        Assert.Equal("セーブ出来ませんでした。[100]", panel.textsUi[0]!.Value);
        Assert.Equal(SaveSystem.SaveErrorStrage, panel.textsUi[1]!.Value);
        Assert.Equal(2, panel.LastButtonCount);

        rig.Session.Step(20); // the opening animation
        Fingers.Tap(rig.Session, panel.Buttons[1].GameObject); // "再試行"
        Assert.True(StepUntil(rig, () => writer.IsIdle && !dialogs.IsShowing));
        Assert.False(File.Exists(jam));
        Assert.Equal(20, SaveFixture.ReadRecord<SaveData>(Path.Combine(dir, "SaveData0")).TutorialState);
    }
}
