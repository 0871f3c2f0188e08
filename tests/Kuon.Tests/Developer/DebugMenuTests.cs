/*
 * Tests the panel that tunes how the home's character answers to tilting and shaking. Its sliders
 * write straight into static values shared by the whole process, so each test starts by keeping
 * them and ends by putting them back. The tests cover opening the panel, what a moved slider
 * writes and shows, and that using the panel leaves the save file untouched.
 */
using Kuon.Data.Save;
using System.Globalization;
using Kuon.Developer;
using Kuon.Home;
using Kuon.Home.Interface;
using Kuon.Tests.Home;
using Kuon.Tests.Home.Interface;
using Values = Kuon.Home.CharaStateNormalStaticValues;

namespace Kuon.Tests.Developer;

/// <summary>The home's tilt tuning panel in the developer build.</summary>
public sealed class DebugMenuTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so this is read before the test body runs. Dispose
    /// relies on the same order of the eight values.
    /// </summary>
    private readonly float[] kept =
    [
        Values.TiltPositionXOffset1, Values.TiltPositionXOffset2, Values.TiltPositionYOffset1, Values.TiltPositionYOffset2,
        Values.TiltAngleZDegreeOffset1, Values.TiltAngleZDegreeOffset2, Values.RevertTiltMoveTimeSec1, Values.RevertTiltMoveTimeSec2,
    ];

    public void Dispose()
    {
        (Values.TiltPositionXOffset1, Values.TiltPositionXOffset2, Values.TiltPositionYOffset1, Values.TiltPositionYOffset2) = (kept[0], kept[1], kept[2], kept[3]);
        (Values.TiltAngleZDegreeOffset1, Values.TiltAngleZDegreeOffset2, Values.RevertTiltMoveTimeSec1, Values.RevertTiltMoveTimeSec2) = (kept[4], kept[5], kept[6], kept[7]);
    }

    [Fact]
    public void The_developer_build_keeps_the_button_and_it_opens_the_panel_with_the_current_values()
    {
        // These are the starting values that the labels below are compared with; the check also
        // fails if another test has left one changed.
        Assert.Equal([0.1f, 0.02f, 0f, 0f, 1.5f, 0.8f, 0.32f, 0.15f], kept);
        using var rig = new InterfaceRig();
        var button = rig.Find("DebugMenuButton");
        Assert.True(button.ActiveInHierarchy);
        var menu = rig.HomeUI.GetComponentInChildren<DebugMenu>(true)!;
        Assert.False(menu.IsOpen);
        rig.H.Session.Tap(button);
        Assert.True(menu.IsOpen);
        Assert.Equal("Time1 ジャイロ傾ききった値～中間値\n到達時間:0.32", menu.GyroTime1Text!.Value);
        Assert.Equal("X ジャイロ左右移動量\n最大値(傾ききった時の移動量):0.1", menu.GyroXMaxText!.Value);
        Assert.Equal(0.32f, menu.GyroTime1!.Value);
    }

    [Fact]
    public void Moving_a_slider_writes_all_eight_constants_and_invariant_labels_and_times_stay_at_least_a_hundredth()
    {
        var culture = CultureInfo.CurrentCulture;
        // German formatting would write 0,05 where the label must read 0.05.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE"); // a comma culture must not reach the labels
        try
        {
            using var rig = new InterfaceRig();
            var menu = rig.HomeUI.GetComponentInChildren<DebugMenu>(true)!;
            menu.Open();
            Values.TiltAngleZDegreeOffset1 = 9; // changed elsewhere: the slider still holds the shown value
            menu.GyroXMid!.Value = 0.05f;
            Assert.Equal(0.05f, Values.TiltPositionXOffset2);
            // Moving one slider writes the values of all eight, so the 9 set from outside is
            // replaced by the 1.5 its slider still holds.
            Assert.Equal(1.5f, Values.TiltAngleZDegreeOffset1);
            Assert.Equal("MiddleX ジャイロ左右移動量\n戻り中間値:0.05", menu.GyroXMidText!.Value);
            // A slider at zero gives the smallest allowed time, 0.01, both in the stored value and
            // in the label.
            menu.GyroTime2!.Value = 0;
            Assert.Equal(DebugMenu.MinTime, Values.RevertTiltMoveTimeSec2);
            Assert.Equal("Time2 ジャイロ中間～初期値\n到達時間:0.01", menu.GyroTime2Text!.Value);
            menu.GyroAMax!.Value = 3.25f;
            Assert.Equal("Angle ジャイロ回転量\n最大値(傾ききった時の回転量):3.25", menu.GyroAMaxText!.Value);
        }
        finally { CultureInfo.CurrentCulture = culture; }
    }

    [Fact]
    public void The_shake_buttons_act_as_a_shake_and_nothing_in_the_panel_writes_the_save()
    {
        using var rig = new InterfaceRig();
        var menu = rig.HomeUI.GetComponentInChildren<DebugMenu>(true)!;
        rig.Step(30);
        var save = Path.Combine(rig.H.Rig.SaveDir, "SaveData0");
        Assert.True(rig.H.Rig.StepUntilWritten(() => File.Exists(save)));
        // The first save must be finished before its time is read, or its own late write would
        // look like one caused by the panel.
        Assert.True(rig.H.Rig.StepUntilWritten(() => SaveSystem.Instance!.Writer!.IsIdle));
        var before = File.GetLastWriteTimeUtc(save);
        menu.Open();
        menu.GyroYMax!.Value = 0.2f;
        menu.OnShakeStart();
        Assert.Equal(CharaStateNormal.ShakenAnimationNumber, rig.H.Loader.linker!.Animator!.GetInteger("SelectNo"));
        // The shake lasts a second between its start, which sets the animation, and its end, after
        // which the last talk played is the gyro one.
        rig.Seconds(1);
        menu.OnShakeEnd();
        Assert.Equal(Kuon.Data.Master.CharaInfo.Talk.Identifier.Gyro, rig.H.Talk.Played[^1].Identifier);
        menu.Close();
        rig.Step(10);
        // a save asked for in those frames would be written by the time the writer is idle again
        Assert.True(rig.H.Rig.StepUntilWritten(() => SaveSystem.Instance!.Writer!.IsIdle));
        Assert.Equal(before, File.GetLastWriteTimeUtc(save));
        // The slider did take effect, so the unchanged file does not come from a panel that did
        // nothing.
        Assert.Equal(0.2f, Values.TiltPositionYOffset1);
    }
}
