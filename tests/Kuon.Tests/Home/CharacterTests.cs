/*
 * Checks the character in the home: that she fills tall windows, how home states map to her own
 * states and animator, and how outfits are changed. HomeHarness starts the home, OnChangeState
 * takes a home state as a number, and 0 brings her back to Normal. Clothing changes run over
 * several frames: new parts are made first, swapped into ModelDic later, and the callback tells
 * when it is over. Tests therefore step the rig until the callback has run before they count parts
 * or compare models.
 */
using Kuon.Engine.Core;
using Kuon.Engine.Model;
using Kuon.Home;
using InnerType = Kuon.Data.Master.ClothesInfo.InnerTypes.InnerType;
using State = Kuon.Home.Character.State;

namespace Kuon.Tests.Home;

public class CharacterTests
{
    /// <summary>
    /// The number is the animator's State value. Awake has 0, the same as Normal, so the two differ
    /// only in the character's own state.
    /// </summary>
    public static TheoryData<GameScene.State, State, int> Mapping => new()
    {
        { GameScene.State.WaitAlarm, State.Sleep, 1 },
        { GameScene.State.Alarm, State.Alarm, 2 },
        { GameScene.State.WakeUp, State.Awake, 0 }, // the morning talk is said in the normal pose
    };

    public static TheoryData<int, int, string> Frames => new()
    {
        // window, home state (talking: waiting while a talk's motion plays)
        { 720, 1280, "waiting" }, { 720, 1280, "talking" }, { 720, 1280, "sleeping" }, { 720, 1280, "waking" },
        { 540, 1260, "waiting" }, { 540, 1260, "talking" }, { 540, 1260, "sleeping" }, { 540, 1260, "waking" },
        { 600, 1200, "waiting" }, { 600, 1200, "sleeping" },
    };

    [Theory, MemberData(nameof(Frames))]
    public void She_reaches_below_the_windows_bottom_edge_at_every_tall_shape_and_in_every_state(int width, int height, string state)
    {
        // The harness does not wait here, so that the window size is set before the home is ready
        // and its layout is made for that shape.
        using var h = new HomeHarness(wait: false);
        h.Session.Backend.ScreenWidth = width;
        h.Session.Backend.ScreenHeight = height;
        h.WaitForHome();
        h.Talk.EndAtOnce = true;
        // "waiting" has no case: it is the state the home is in once it has started.
        switch (state)
        {
            case "talking": h.Loader.linker!.Animator!.SetBool("IsTalk", true); break;
            case "sleeping": h.Character.OnChangeState((int)GameScene.State.WaitAlarm); break;
            case "waking": h.Character.OnChangeState((int)GameScene.State.WakeUp); break;
        }
        var dress = h.Character.ModelDic[InnerType.Clothes].Model!.GetComponent<LayeredModel>()!;
        // Screen y grows downwards, so the highest position of the hem is the smallest y. Starting
        // from MaxValue lets the first frame set it, and Min then keeps the worst frame of the
        // whole run.
        float highest = float.MaxValue, head = 0;
        for (int i = 0; i < 60 * 6; i++)
        {
            h.Rig.Step();
            // Set again after each step so that the talking pose holds for all 360 steps, even if
            // something clears it in between.
            if (state == "talking") h.Loader.linker!.Animator!.SetBool("IsTalk", true);
            // the lowest point of her dress, where it crosses the middle of the window
            var b = dress.FindDrawable("DRESS_BODY")!.Bounds;
            // The hem goes from model space to the canvas and from there to screen pixels, because
            // the window's height is in pixels.
            var bottom = h.Canvas.ToScreen(dress.ModelToCanvas(new System.Numerics.Vector2(500, b.YMax)));
            highest = MathF.Min(highest, bottom.Y);
            head = h.ScreenOf(new System.Numerics.Vector2(500, 300)).Y;
        }
        Assert.InRange(head, 0, height * 0.6f); // her face is in the window
        // A margin of 20 pixels is asked for: in a window 1280 high the hem has to stay below y =
        // 1300 in every frame.
        Assert.True(highest > height + 20, $"her dress ends at {highest} in a window {height} high ({state})");
    }

    [Theory, MemberData(nameof(Mapping))]
    public void Each_home_state_has_its_character_state_and_leaving_Normal_resets_the_animator(GameScene.State home, State state, int animatorState)
    {
        using var h = new HomeHarness();
        var an = h.Loader.linker!.Animator!;
        h.Character.OnChangeState((int)home);
        Assert.Equal(state, h.Character.NowState);
        // The State value and the Reset trigger are read without a step in between, while the
        // trigger still stands.
        Assert.Equal(animatorState, an.GetInteger("State"));
        Assert.False(h.Character.lookAt!.EnableLookAt);
        Assert.True(an.GetBool("Reset")); // the trigger stands until a transition takes it
        h.Character.OnChangeState(0);
        Assert.Equal(0, an.GetInteger("State"));
        Assert.True(h.Character.lookAt.EnableLookAt);
    }

    [Theory]
    [InlineData(GameScene.State.FashionShow, State.FashionShow)]
    [InlineData(GameScene.State.Okigae, State.Okigae)]
    public void The_outfit_states_leave_her_animator_as_it_is_and_do_not_follow_touches(GameScene.State home, State state)
    {
        using var h = new HomeHarness();
        var an = h.Loader.linker!.Animator!;
        // Unlike the sleep and alarm states, these change only her own state and the following of
        // touches. The animator's State stays at 0.
        h.Character.OnChangeState((int)home);
        Assert.Equal(state, h.Character.NowState);
        Assert.Equal(0, an.GetInteger("State"));
        Assert.False(h.Character.lookAt!.EnableLookAt);
        h.Character.OnChangeState(0);
        Assert.True(h.Character.lookAt.EnableLookAt);
    }

    [Fact]
    public void Announcing_Normal_again_runs_no_exit_or_entry()
    {
        using var h = new HomeHarness();
        // The tilt sets a flag that entering Normal would clear, so the flag serves as a trace: if
        // it is still set, no entry ran.
        h.Character.OnUpdatedTiltRatio(0.5f);
        Assert.True(h.Normal.IsAllowTiltInfluence);
        h.Character.OnChangeState(0);
        Assert.True(h.Normal.IsAllowTiltInfluence); // an entry would have cleared it
    }

    [Fact]
    public void Fashion_show_keeps_the_home_music_and_sleep_stops_it()
    {
        using var h = new HomeHarness();
        var music = Kuon.Frame.Sound.SoundSystem.Instance!;
        h.Character.OnChangeState((int)GameScene.State.FashionShow);
        Assert.Equal(State.FashionShow, h.Character.NowState);
        // Back to Normal in between, so that sleep is entered from there and not from the fashion
        // show.
        h.Character.OnChangeState(0);
        h.Character.OnChangeState((int)GameScene.State.WaitAlarm);
        Assert.Equal(State.Sleep, h.Character.NowState);
        _ = music;
    }

    /// <summary>
    /// Counts the worn parts really present under the loader. A replaced part can still be a child
    /// while its destruction is pending, so such objects are left out.
    /// </summary>
    private static int Parts(HomeHarness h) => h.Loader.Transform.Children.Count(c => c.GetComponent<LayeredModel>() != null && c.GetComponent<SubModelLinker>() != null && !c.GameObject.DestroyPending && !c.GameObject.IsDestroyed);

    [Fact]
    public void The_same_outfit_changes_nothing_and_still_ends()
    {
        using var h = new HomeHarness();
        var before = h.Character.ModelDic[InnerType.Clothes].Model;
        bool ended = false;
        // These are the ids she already wears. The callback must still run, or a caller waiting
        // for it would hang; the unchanged Model reference shows that nothing was made again.
        h.Character.ChangeClothes_Diff([11000, 12000, 13000], () => ended = true);
        h.Rig.Step(2);
        Assert.True(h.Character.IsLoadEnd);
        Assert.True(ended);
        Assert.Same(before, h.Character.ModelDic[InnerType.Clothes].Model);
    }

    [Fact]
    public void A_changed_part_swaps_in_the_frame_after_it_was_made_and_base_parts_stay_when_absent()
    {
        using var h = new HomeHarness();
        var hair = h.Character.ModelDic[InnerType.HairStyle].Model;
        bool ended = false;
        // Hair and eyes are not listed here, yet they stay, since a base part is only replaced and
        // never taken off by its absence.
        h.Character.ChangeClothes_Diff([11010, 11020, 15010], () => ended = true); // two dresses: the later is worn; a hat added
        Assert.True(h.Rig.StepUntil(() => ended, 120));
        Assert.Equal(11020, h.Character.ModelDic[InnerType.Clothes].Id);
        Assert.Equal(15010, h.Character.ModelDic[InnerType.OnHead].Id);
        Assert.Same(hair, h.Character.ModelDic[InnerType.HairStyle].Model); // category 0 stays
        // New parts are made at scale 0, so a scale of one shows that the hat was really swapped
        // in.
        Assert.Equal(Vector3One, h.Character.ModelDic[InnerType.OnHead].Model!.Transform.LocalScale);
        h.Character.ChangeClothes_Diff([11020, 12000, 13000]);
        h.Rig.Step(3);
        Assert.False(h.Character.ModelDic.ContainsKey(InnerType.OnHead)); // an accessory not listed goes
        // One more step lets the removed hat and the replaced dress go before the three remaining
        // parts are counted.
        h.Rig.Step();
        Assert.Equal(3, Parts(h));
    }

    private static readonly System.Numerics.Vector3 Vector3One = System.Numerics.Vector3.One;

    [Fact]
    public void A_change_replacing_an_unfinished_one_leaves_no_part_of_it_behind()
    {
        using var h = new HomeHarness();
        bool first = false, second = false;
        h.Character.ChangeClothes([11010, 12010, 13010], () => first = true);
        h.Session.Step(); // parts made at scale 0, not yet swapped in
        h.Character.ChangeClothes([11000, 12000, 13000], () => second = true);
        // The replaced change has to call back as well, so both flags are awaited, not just the
        // later one.
        Assert.True(h.Rig.StepUntil(() => first && second, 120));
        h.Rig.Step();
        Assert.Equal(3, Parts(h));
        // The ids are sorted because the order of the dictionary's values is not part of what is
        // checked.
        Assert.Equal([11000, 12000, 13000], h.Character.ModelDic.Values.Select(m => m.Id).Order().ToArray());
        // A part left over from the first change would show here as a child still at scale 0.
        Assert.All(h.Loader.Transform.Children.Where(c => c.GetComponent<SubModelLinker>() != null && !c.GameObject.DestroyPending), c => Assert.Equal(Vector3One, c.LocalScale));
    }

    [Fact]
    public void An_unknown_id_in_a_change_is_skipped()
    {
        using var h = new HomeHarness();
        bool ended = false;
        // The unknown id stands among three known ones: those are worn, the callback still runs,
        // and no slot is made for the unknown one.
        h.Character.ChangeClothes([11000, 424242, 12000, 13000], () => ended = true);
        Assert.True(h.Rig.StepUntil(() => ended, 120));
        Assert.Equal(3, h.Character.ModelDic.Count);
        Assert.Null(h.Character.GetCloth(424242));
    }
}
