/*
 * Checks that a stage pass may add passes while the frame is walking them, both to a later stage
 * and to its own.
 */
using Kuon.Engine.Animation;
using Kuon.Engine.Core;
using Kuon.Engine.Platform;

namespace Kuon.Engine.Tests.Core;

public class EngineLoopStageTests
{
    [Fact]
    public void A_pass_that_registers_another_pass_does_not_break_the_frame()
    {
        using var s = new HeadlessSession();
        int late = 0;
        bool added = false;
        EngineLoop.AddStage(FrameStage.EarlyUpdate, () =>
        {
            if (added) return;
            added = true;
            EngineLoop.AddStage(FrameStage.Tweens, () => late++);
            EngineLoop.AddStage(FrameStage.EarlyUpdate, () => { }, order: 7);
        });
        s.Step(2);
        // Two runs in two frames: the Tweens pass already ran in the frame that added it.
        Assert.Equal(2, late);
    }
}
