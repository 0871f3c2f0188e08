using Kuon.Data;
using Kuon.Frame;
using Kuon.Tests.Frame;
using Kuon.Tests.Frame.UI;

namespace Kuon.Tests.Data.Save;

/// <summary>The save-error dialog on the real systems object: shown by the dialog service, "再試行" writes again.</summary>
public sealed class SaveDialogTests
{
    [Fact]
    public void FullStorageAsksThroughTheDialogServiceAndRetryWrites()
    {
        using var rig = new SystemsRig();
        var save = SaveSystem.Instance!;
        var writer = save.Writer!;
        Assert.True(rig.Session.StepUntil(() => writer.IsIdle));
        var dir = SaveSystem.SaveDirectory;
        var jam = Path.Combine(dir, "SaveData0.tmp");
        File.CreateSymbolicLink(jam, "/dev/full");

        save.SaveData!.TutorialState = 20;
        save.Save();
        var dialogs = DialogSystem.Instance!;
        Assert.True(rig.Session.StepUntil(() => dialogs.IsShowing, 300), "no dialog");
        var panel = dialogs.dialogs[(int)DialogSystem.Layout.TitleContent]!;
        Assert.Same(panel, dialogs.CurrentDialog);
        Assert.Equal("セーブ出来ませんでした。[100]", panel.textsUi[0]!.Value);
        Assert.Equal(SaveSystem.SaveErrorStrage, panel.textsUi[1]!.Value);
        Assert.Equal(2, panel.LastButtonCount);

        rig.Session.Step(20); // the opening animation
        Fingers.Tap(rig.Session, panel.Buttons[1].GameObject); // "再試行"
        Assert.True(rig.Session.StepUntil(() => writer.IsIdle && !dialogs.IsShowing, 300));
        Assert.False(File.Exists(jam));
        Assert.Equal(20, SaveFixture.ReadRecord<SaveData>(Path.Combine(dir, "SaveData0")).TutorialState);
    }
}
