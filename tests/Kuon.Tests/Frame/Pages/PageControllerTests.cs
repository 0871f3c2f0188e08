/*
 * Checks page transitions and the back action of PageController. Rig starts the systems and builds
 * a screen of three animated pages with the first one active; a test then adds, removes or
 * replaces a page and steps frames until isAnimation clears. AddPage covers the current page,
 * RemovePage uncovers the one below and SetPage replaces the top, and each differs in when the old
 * page is hidden and whether it is told to go to the background. Touch is blocked through the
 * canvas raycaster during a transition. OnBack asks through a dialog if the page has unsaved
 * changes.
 */
using System.Numerics;
using Kuon.Engine.Animation;
using Kuon.Engine.Core;
using Kuon.Engine.Platform;
using Kuon.Engine.UI;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Pages;
using Kuon.TestSupport;
using Kuon.Tests.Frame.Scenes;

namespace Kuon.Tests.Frame.Pages;

public class PageControllerTests
{
    private sealed class TestPage : Page
    {
        /// <summary>
        /// Answers for IsSave and CheckEnd, set by a test to steer OnBack. The defaults, nothing
        /// unsaved and free to leave, let the back action through at once.
        /// </summary>
        public bool Unsaved;
        public bool MayEnd = true;
        public int Backgrounds;
        public override bool IsSave() => Unsaved;
        public override bool CheckEnd() => MayEnd;
        public override void GoBackground() => Backgrounds++;
    }

    private sealed class TestController : PageController
    {
        public int Backs;
        /// <summary>
        /// Counts instead of navigating, so a test can tell whether OnBack got as far as leaving
        /// the page.
        /// </summary>
        public override void GoBack() => Backs++;
    }

    private sealed class Rig : IDisposable
    {
        public readonly SystemsRig Systems = new();
        public readonly TestController Controller;
        public readonly TestPage[] Pages;
        public readonly GraphicRaycaster Raycaster;
        public HeadlessSession S => Systems.Session;

        public Rig()
        {
            var screen = GameObject.CreateUI("Screen");
            screen.AddComponent<Canvas>();
            // The raycaster comes with the Canvas. The controller switches it off to block touch,
            // so tests read its Enabled state as the touch lock.
            Raycaster = screen.GetComponent<GraphicRaycaster>()!;
            Pages = new TestPage[3];
            for (int i = 0; i < 3; i++)
            {
                var go = GameObject.CreateUI("Page" + i, screen.Transform);
                go.RectTransform!.Stretch();
                go.AddComponent<Image>(img => img.Color = new Color(1, 1, 1));
                go.AddComponent<Animator>(a => a.Controller = PanelClips.Page());
                Pages[i] = go.AddComponent<TestPage>();
                if (i > 0) go.SetActive(false);
            }
            var pages = Pages;
            // The controller is added once the pages exist, because it needs the filled array to
            // open page 0 as its first entry. Two frames let that happen before a test acts.
            Controller = screen.AddComponent<TestController>(c => c.pages = pages);
            S.Step(2);
        }

        public bool Settled() => !Controller.isAnimation;
        public void Dispose() => Systems.Dispose();
    }

    [Fact]
    public void The_first_page_is_the_only_entry_at_start()
    {
        using var r = new Rig();
        Assert.Same(r.Pages[0], r.Controller.NowPage);
        Assert.Single(r.Controller.pageHierarchy);
        Assert.True(r.Pages[0].GameObject.ActiveSelf);
    }

    [Fact]
    public void Set_page_to_the_top_page_does_nothing_and_leaves_touch_on()
    {
        using var r = new Rig();
        // A refused request returns false and must not switch touch off, since no animation would
        // follow to switch it on again.
        Assert.False(r.Controller.SetPage(0, PageAnimator.FadeType.SlideLeft));
        Assert.False(r.Controller.isAnimation);
        Assert.True(r.Raycaster.Enabled);
    }

    [Fact]
    public void After_add_page_the_covered_page_stays_visible_until_the_slide_rests_in_loop()
    {
        using var r = new Rig();
        r.Controller.AddPage(1, PageAnimator.FadeType.SlideUp);
        // These changes happen inside AddPage, before any frame passes, so a tap in the same frame
        // is already blocked.
        Assert.True(r.Controller.isAnimation);
        Assert.False(r.Raycaster.Enabled);
        Assert.True(r.Pages[1].GameObject.ActiveSelf);
        r.S.Step(5);
        // Five frames into the slide the old page still shows behind the new one. Hiding it or
        // calling GoBackground now would leave the uncovered part of the screen empty.
        Assert.True(r.Pages[0].GameObject.ActiveSelf);
        Assert.Equal(0, r.Pages[0].Backgrounds);
        Assert.True(r.S.StepUntil(r.Settled, 60));
        Assert.False(r.Pages[0].GameObject.ActiveSelf);
        Assert.Equal(1, r.Pages[0].Backgrounds);
        Assert.True(r.Raycaster.Enabled);
        Assert.True(r.Pages[1].animator!.GetCurrentAnimatorStateInfo(0).IsTag(PageController.AnimLoopTag));
        Assert.Equal(Vector2.Zero, r.Pages[1].RectTransform!.AnchoredPosition);
    }

    [Fact]
    public void Remove_page_shows_the_page_below_at_once_before_the_top_has_left()
    {
        using var r = new Rig();
        r.Controller.AddPage(1, PageAnimator.FadeType.SlideUp);
        r.S.StepUntil(r.Settled, 60);
        r.Controller.RemovePage(PageAnimator.FadeType.SlideDown);
        // Both pages are active here: the lower one must be visible behind the one sliding out,
        // and NowPage already names it while the animation is still running.
        Assert.True(r.Pages[0].GameObject.ActiveSelf);
        Assert.True(r.Pages[1].GameObject.ActiveSelf);
        Assert.Same(r.Pages[0], r.Controller.NowPage);
        Assert.True(r.S.StepUntil(r.Settled, 60));
        Assert.False(r.Pages[1].GameObject.ActiveSelf); // its own exit animation hid it
        Assert.True(r.Pages[0].GameObject.ActiveSelf);
    }

    [Fact]
    public void Tabs_replace_the_top_and_the_old_page_hides_itself()
    {
        using var r = new Rig();
        Assert.True(r.Controller.SetPage(2, PageAnimator.FadeType.SlideLeft));
        // The hierarchy keeps a single entry because the new page takes the old one's place;
        // AddPage would have made it two.
        Assert.Single(r.Controller.pageHierarchy);
        Assert.True(r.S.StepUntil(r.Settled, 60));
        Assert.False(r.Pages[0].GameObject.ActiveSelf);
        Assert.True(r.Pages[2].GameObject.ActiveSelf);
        Assert.Equal(0, r.Pages[0].Backgrounds); // replaced, not covered
    }

    [Fact]
    public void A_new_transition_during_one_is_waited_for()
    {
        using var r = new Rig();
        r.Controller.AddPage(1, PageAnimator.FadeType.SlideUp);
        r.S.Step(3);
        // Requested three frames into the first slide. The controller has to stay busy until both
        // have finished, so one wait for Settled is enough, and then page 2 alone is left active
        // with touch back on.
        r.Controller.AddPage(2, PageAnimator.FadeType.SlideLeft);
        Assert.True(r.S.StepUntil(r.Settled, 60));
        Assert.Equal(new[] { false, false, true }, r.Pages.Select(p => p.GameObject.ActiveSelf));
        Assert.True(r.Raycaster.Enabled);
    }

    [Fact]
    public void OnBackWithUnsavedChangesAsks_NoKeepsTheScreen_YesLeaves()
    {
        using var r = new Rig();
        r.Pages[0].Unsaved = true;
        r.Controller.OnBack();
        var dialogs = DialogSystem.Instance!;
        Assert.True(dialogs.IsShowing);
        var panel = dialogs.dialogs[(int)DialogSystem.Layout.Title]!;
        Assert.Equal("設定が変更されています<br>保存せずに画面を移動しますか？", panel.textsUi[0]!.Value);
        // The dialog gets 20 frames to open before it is answered. Each round also waits for it to
        // close, so the next OnBack starts from a clean state and can use the same panel again.
        r.S.Step(20);
        Fingers.Tap(r.S, panel.Buttons[1].GameObject); // いいえ
        Assert.Equal(0, r.Controller.Backs);
        Assert.True(r.Pages[0].Unsaved);
        r.S.StepUntil(() => !dialogs.IsShowing, 60);

        r.Controller.OnBack();
        r.S.Step(20);
        Fingers.Back(r.S); // the back key answers いいえ
        Assert.Equal(0, r.Controller.Backs);
        r.S.StepUntil(() => !dialogs.IsShowing, 60);

        r.Controller.OnBack();
        r.S.Step(20);
        Fingers.Tap(r.S, panel.Buttons[0].GameObject); // はい
        // Of the three answers just the last leaves the page, so the count goes from 0 to 1 here.
        Assert.Equal(1, r.Controller.Backs);
    }

    [Fact]
    public void OnBackWhereThePageMayNotEndDoesNothing_AlsoAfterYes()
    {
        using var r = new Rig();
        // CheckEnd vetoes leaving in both paths. With nothing unsaved OnBack stops without a
        // dialog; with unsaved changes the question is still asked, and the veto holds even after
        // a yes.
        r.Pages[0].MayEnd = false;
        r.Controller.OnBack();
        Assert.Equal(0, r.Controller.Backs);
        Assert.False(DialogSystem.Instance!.IsShowing);
        r.Pages[0].Unsaved = true;
        r.Controller.OnBack();
        r.S.Step(20);
        Fingers.Tap(r.S, DialogSystem.Instance.dialogs[0]!.Buttons[0].GameObject);
        Assert.Equal(0, r.Controller.Backs);
    }

    [Fact]
    public void On_back_without_changes_leaves_at_once()
    {
        using var r = new Rig();
        r.Controller.OnBack();
        Assert.Equal(1, r.Controller.Backs);
    }

    [Fact]
    public void Touches_are_off_while_a_slide_runs()
    {
        using var r = new Rig();
        var button = GameObject.CreateUI("B", r.Pages[1].Transform);
        button.RectTransform!.SizeDelta = new Vector2(200, 100);
        button.AddComponent<Image>();
        int clicks = 0;
        button.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        r.Controller.AddPage(1, PageAnimator.FadeType.SlideLeft);
        // A fixed screen point, not the button's own position, because the button moves along with
        // its page during the slide. The same tap counts once the page has come to rest.
        var centre = new Vector2(360, 640);
        Fingers.Tap(r.S, centre);
        Assert.Equal(0, clicks);
        r.S.StepUntil(r.Settled, 60);
        Fingers.Tap(r.S, centre);
        Assert.Equal(1, clicks);
    }
}
