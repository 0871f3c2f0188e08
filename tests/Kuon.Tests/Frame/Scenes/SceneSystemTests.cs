/*
 * Tests scene switching through slots: Load replaces the main scene in slot 0, LoadAdd puts an
 * extra one in slot 1, and Unload empties a slot. Each request marks its slot and queues work on
 * the load service, so the tests step the rig until idle before they look at the result. Scenes
 * are registered as small builder delegates, and their TestScreen components write build, OnLoad
 * and OnLoadEnd into a list shared with the hooks, which gives one ordered record of the switch.
 * One test boots the demo application instead of using the rig.
 */
using Kuon.Data.Records;
using Kuon.Data.Save;
using Kuon.Demo;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.Platform;
using Kuon.Frame.Scenes;
using Kuon.Frame.Sound;

namespace Kuon.Tests.Frame.Scenes;

public class SceneSystemTests
{
    /// <summary>A screen that notes its load steps and whether its per-frame work ran.</summary>
    public sealed class TestScreen : SceneBase
    {
        /// <summary>
        /// Replaced by the test's own list in the AddComponent initializer, so several screens and
        /// the hooks can write to one sequence.
        /// </summary>
        public List<string> Log = new();
        public int Updates;
        public override void OnLoad(int slotNo)
        {
            // The base call comes first, so the logged Enabled value shows what the base class
            // left behind: false, as the screen must not update before its load end.
            base.OnLoad(slotNo);
            Log.Add($"{Name}.OnLoad {slotNo} enabled={Enabled}");
        }
        public override void OnLoadEnd()
        {
            Log.Add($"{Name}.OnLoadEnd");
            base.OnLoadEnd();
        }
        /// <summary>
        /// Counts the frames in which the engine ran this component, which makes it visible whether
        /// a disabled screen is really left out.
        /// </summary>
        protected internal override void Update() => Updates++;
    }

    /// <summary>
    /// Registers a builder that runs each time the scene is loaded, so "build" entries in the log
    /// count real loads and not registrations.
    /// </summary>
    private static void RegisterScreen(string name, List<string> log) =>
        EngineLoop.World.Scenes.Register(name, _ =>
        {
            log.Add("build " + name);
            new GameObject("Decoration"); // a root without a screen comes first
            new GameObject(name).AddComponent<TestScreen>(t => t.Log = log);
        });

    /// <summary>
    /// Looks the screen up in the engine's scene list, not in a slot, so it can find the screen
    /// before the slot does. Gives null when the scene is not loaded or no root carries a
    /// TestScreen.
    /// </summary>
    private static TestScreen? Screen(string scene) =>
        EngineLoop.World.Scenes.GetSceneByName(scene)?.GetRootGameObjects().Select(r => r.GetComponent<TestScreen>()).FirstOrDefault(t => t != null);

    [Fact]
    public void A_switch_from_a_scene_no_slot_holds_queues_no_unload_and_no_dialog_closing()
    {
        using var rig = new SystemsRig();
        var log = new List<string>();
        RegisterScreen("First", log);
        EngineLoop.World.Scenes.Register("Launch", _ => new GameObject("Launch"));
        // Loaded straight through the engine, so it is on screen without belonging to a slot. The
        // slots are empty, and there is nothing for the switch to unload or to close dialogs for.
        EngineLoop.World.Scenes.LoadScene("Launch");
        SceneSwitchHooks.CancelDialogs = () => log.Add("cancel dialogs");

        rig.Scenes.Load(SceneSystem.Type.SCENE, "First");
        // The slot is marked as loading within the call itself, before any frame has run; that
        // mark is what refuses a second load.
        Assert.Equal(SceneData.LoadSate.LOADING, rig.Scenes.Slots[0].data!.state);
        rig.StepUntilIdle();

        Assert.Equal(["build First", "First.OnLoad 0 enabled=False", "First.OnLoadEnd"], log);
        Assert.Null(EngineLoop.World.Scenes.GetSceneByName("Launch")); // the replacing load removed it
        Assert.Equal("First", rig.Scenes.MainName);
        Assert.Same(Screen("First"), rig.Scenes.MainScene);
        Assert.Equal(SceneData.LoadSate.END, rig.Scenes.Slots[0].data!.state);
        Assert.False(rig.System.IsDestroyed);
    }

    [Fact]
    public void The_screen_stays_disabled_until_its_load_end()
    {
        using var rig = new SystemsRig();
        var log = new List<string>();
        RegisterScreen("First", log);
        rig.Scenes.Load(SceneSystem.Type.SCENE, "First");
        // Stops in the frame where the scene has been built, while the load is still under way, so
        // the loop below can watch the disabled phase frame by frame.
        Assert.True(rig.Session.StepUntil(() => Screen("First") != null));
        var screen = Screen("First")!;
        while (rig.Load.IsLoading)
        {
            Assert.False(screen.Enabled);
            rig.Session.Step();
        }
        Assert.Equal(0, screen.Updates);
        rig.StepUntilIdle();
        // One more frame after the load gives the newly enabled screen a chance to update.
        rig.Session.Step();
        Assert.True(screen.Enabled);
        Assert.True(screen.Updates > 0);
    }

    [Fact]
    public void A_switch_closes_the_open_dialogs_before_the_new_scene_loads_and_resets_sound_and_effects_first()
    {
        using var rig = new SystemsRig();
        var log = new List<string>();
        RegisterScreen("First", log);
        RegisterScreen("Second", log);
        rig.Scenes.Load(SceneSystem.Type.SCENE, "First");
        rig.StepUntilIdle();
        var first = Screen("First")!;
        // Drops the entries of the first load, so the log holds only what the switch does.
        log.Clear();

        SceneSwitchHooks.CancelDialogs = () => log.Add("cancel dialogs");
        SceneSwitchHooks.ResetEffects = () => log.Add("reset effects");
        SceneSwitchHooks.ResetSound = () => log.Add("reset sound");
        SceneSwitchHooks.StopMusic = fade => log.Add($"stop music {fade}");
        rig.Scenes.Load(SceneSystem.Type.SCENE, "Second");
        // These three hooks run inside Load, before a single frame, and in this order. Closing the
        // dialogs is a queued step instead, so it appears only in the second check, still ahead of
        // the build of the new scene.
        Assert.Equal(["reset effects", "reset sound", "stop music 2"], log);
        Assert.True(rig.Load.IsLoadingUI);
        rig.StepUntilIdle();

        Assert.Equal(["reset effects", "reset sound", "stop music 2", "cancel dialogs", "build Second", "Second.OnLoad 0 enabled=False", "Second.OnLoadEnd"], log);
        Assert.True(first.IsDestroyed);
        Assert.Equal("Second", rig.Scenes.MainName);
    }

    [Fact]
    public void A_switch_while_the_overlay_is_up_is_ignored()
    {
        using var rig = new SystemsRig();
        var log = new List<string>();
        RegisterScreen("First", log);
        RegisterScreen("Second", log);
        rig.Scenes.Load(SceneSystem.Type.SCENE, "First");
        // The first call has already raised the overlay, so this one is dropped and not queued:
        // "Second" is never built, even after the first load has finished.
        rig.Scenes.Load(SceneSystem.Type.SCENE, "Second");
        rig.StepUntilIdle();
        Assert.DoesNotContain("build Second", log);
        Assert.Equal("First", rig.Scenes.MainName);
    }

    [Fact]
    public void A_slot_whose_scene_is_loading_refuses_another_load_with_a_warning()
    {
        using var rig = new SystemsRig();
        var log = new List<string>();
        RegisterScreen("First", log);
        var warnings = new List<string>();
        // A named local function, so that the same handler can be removed in the finally block.
        // The event is static and would otherwise keep calling into this test's list after it
        // ends.
        void Seen(LogLevel l, string t) { if (l == LogLevel.Warning) warnings.Add(t); }
        Debug.Produced += Seen;
        try
        {
            rig.Scenes.Load(SceneSystem.Type.SCENE, "First");
            // Goes to the slot directly, past the scene system, to reach the slot's own guard. It
            // returns false and warns, and the load already running must still complete with
            // "First".
            Assert.False(rig.Scenes.Slots[0].Load(SceneSystem.Type.SCENE, "Other"));
            Assert.Contains("読み込み処理中のシーンスロットで読み込みを行おうとしました。", warnings);
            rig.StepUntilIdle();
            Assert.Equal("First", rig.Scenes.MainName);
        }
        finally { Debug.Produced -= Seen; }
    }

    [Fact]
    public void An_additive_scene_takes_slot_1_and_is_unloaded_on_its_own_or_with_a_switch()
    {
        using var rig = new SystemsRig();
        var log = new List<string>();
        RegisterScreen("Main", log);
        RegisterScreen("Extra", log);
        RegisterScreen("Other", log);
        rig.Scenes.Load(SceneSystem.Type.SCENE, "Main");
        rig.StepUntilIdle();
        rig.Scenes.LoadAdd(SceneSystem.Type.SCENE, "Extra");
        rig.StepUntilIdle();
        Assert.Contains("Extra.OnLoad 1 enabled=False", log);
        Assert.Equal("Extra", rig.Scenes.Slots[1].Name);
        Assert.NotNull(EngineLoop.World.Scenes.GetSceneByName("Main"));

        int cancels = 0;
        SceneSwitchHooks.CancelDialogs = () => cancels++;
        // An additive scene is unloaded by passing its screen. The slot becomes free again and the
        // main scene is untouched, with one dialog closing for the one slot concerned.
        rig.Scenes.Unload(Screen("Extra")!);
        rig.StepUntilIdle();
        Assert.Null(EngineLoop.World.Scenes.GetSceneByName("Extra"));
        Assert.False(rig.Scenes.Slots[1].IsExist);
        Assert.Equal("Main", rig.Scenes.MainName);
        Assert.Equal(1, cancels);

        // Loading "Extra" again also shows that the emptied slot can be reused. The counter is
        // then cleared, so that only the closings of the switch are counted.
        rig.Scenes.LoadAdd(SceneSystem.Type.SCENE, "Extra");
        rig.StepUntilIdle();
        cancels = 0;
        rig.Scenes.Load(SceneSystem.Type.SCENE, "Other");
        rig.StepUntilIdle();
        Assert.Equal(2, cancels); // one for each slot that held a scene
        Assert.Equal(["Other"], EngineLoop.World.Scenes.Loaded.Select(x => x.Name));
        Assert.False(rig.Scenes.Slots[1].IsExist);
    }

    /// <summary>
    /// An ASSET load goes through a prefab and not through the scene list, so no scene exists for
    /// the engine to unload. The slot has to destroy the instance itself, while the OnLoad and
    /// OnLoadEnd steps stay the same as for a scene.
    /// </summary>
    [Fact]
    public void A_scene_made_from_an_asset_is_instantiated_and_destroyed_by_its_slot()
    {
        using var rig = new SystemsRig();
        var log = new List<string>();
        RegisterScreen("Main", log);
        Assets.RegisterPrefab("Test/AssetScreen", parent =>
        {
            var go = new GameObject("AssetScreen", parent);
            go.AddComponent<TestScreen>(t => t.Log = log);
            return go;
        });
        rig.Scenes.Load(SceneSystem.Type.SCENE, "Main");
        rig.StepUntilIdle();
        rig.Scenes.LoadAdd(SceneSystem.Type.ASSET, "Test/AssetScreen");
        rig.StepUntilIdle();
        var screen = (TestScreen)rig.Scenes.Slots[1].SceneClass!;
        Assert.Contains("AssetScreen.OnLoad 1 enabled=False", log);
        Assert.Contains("AssetScreen.OnLoadEnd", log);
        Assert.True(screen.Enabled);

        rig.Scenes.Unload(screen);
        rig.StepUntilIdle();
        Assert.True(screen.IsDestroyed);
        Assert.False(rig.Scenes.Slots[1].IsExist);
    }

    /// <summary>
    /// A failed load must not leave its slot in the loading state, or that slot would refuse later
    /// loads. The slot reaches END and keeps the requested name, but has no screen. The scene and
    /// the asset report one error each, hence 2.
    /// </summary>
    [Fact]
    public void An_unknown_scene_or_asset_still_finishes_the_load_with_no_screen()
    {
        using var rig = new SystemsRig();
        var errors = new List<string>();
        void Seen(LogLevel l, string t) { if (l == LogLevel.Error) errors.Add(t); }
        Debug.Produced += Seen;
        try
        {
            rig.Scenes.Load(SceneSystem.Type.SCENE, "NoSuchScene");
            rig.StepUntilIdle();
            Assert.Null(rig.Scenes.MainScene);
            Assert.Equal("NoSuchScene", rig.Scenes.MainName);
            Assert.Equal(SceneData.LoadSate.END, rig.Scenes.Slots[0].data!.state);

            rig.Scenes.LoadAdd(SceneSystem.Type.ASSET, "No/Such/Asset");
            rig.StepUntilIdle();
            Assert.Null(rig.Scenes.Slots[1].SceneClass);
            Assert.Equal(2, errors.Count);
        }
        finally { Debug.Produced -= Seen; }
    }

    [Fact]
    public void The_boot_scene_switches_once_to_the_demo_screen_behind_the_first_overlay()
    {
        // Declared before the session, so it is disposed after it: the folder outlives everything
        // that may still use it.
        using var data = new TempDataFolder();
        using var s = new HeadlessSession();
        // The application's registrations have to be in place before the boot scene is loaded by
        // name.
        AppSetup.Register();
        EngineLoop.World.Scenes.LoadScene(Kuon.Demo.BootScene.SceneName);
        s.Step();
        var load = LoadSystem.Instance!;
        Assert.True(load.IsLoadingUI);
        Assert.Equal(LoadSystem.FirstUIName, load.UI!.GameObject.Name);
        Assert.True(s.StepUntil(() => !load.IsLoadingUI));
        Assert.Equal(DemoScene.SceneName, SceneSystem.Instance!.MainName);
        Assert.True(SceneSystem.Instance.MainScene!.Enabled);
        Assert.Equal("", load.UI!.GameObject.Name);
        Assert.Null(EngineLoop.World.Scenes.GetSceneByName(Kuon.Demo.BootScene.SceneName));
        // Sixty further frames with no second switch show that the boot logic is finished and does
        // not fire again.
        s.Step(60);
        Assert.Equal(DemoScene.SceneName, SceneSystem.Instance.MainName); // it switches once only
    }

    private sealed class Music : ISceneMusic
    {
        /// <summary>
        /// Starts at 5, which is neither of the expected tags, so both cases prove that the tag was
        /// really written.
        /// </summary>
        public int Tag { get; set; } = 5;
        public int Plays;
        public void Play() => Plays++;
    }

    /// <summary>
    /// A stored choice of 3 is used as the tag as it stands, while -1 gives tag 0. Playing is a
    /// separate step that happens once, at the load end.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(3, 3)]
    public void The_screens_music_takes_the_chosen_tag_and_plays_at_its_load_end(int option, int expectedTag)
    {
        using var rig = new SystemsRig();
        var music = new Music();
        EngineLoop.World.Scenes.Register("Tuned", _ => new GameObject("Tuned").AddComponent<TestScreen>(t => t.SoundBgm = music));
        Kuon.Data.Save.SaveSystem.Instance!.SaveData!.OptionData.BGMId = option;
        {
            rig.Scenes.Load(SceneSystem.Type.SCENE, "Tuned");
            // Stops once the slot knows its screen but before the load end. The music must still
            // be silent then, and a tag set at this point comes in time for the first Play.
            Assert.True(rig.Session.StepUntil(() => rig.Scenes.MainScene != null));
            Assert.Equal(0, music.Plays);
            rig.Scenes.MainScene!.SetOptionBGMTag();
            Assert.Equal(expectedTag, music.Tag);
            rig.StepUntilIdle();
            Assert.Equal(1, music.Plays);
        }
    }

    [Fact]
    public void The_screen_is_the_first_active_root_with_a_screen_component_and_a_scene_may_have_none()
    {
        using var rig = new SystemsRig();
        var log = new List<string>();
        EngineLoop.World.Scenes.Register("Two", _ =>
        {
            var hidden = new GameObject("Hidden");
            hidden.AddComponent<TestScreen>(t => t.Log = log);
            // The hidden root comes first and does have a screen, so a search that ignored the
            // active flag would pick it. Its missing OnLoad entry shows that it is left out of the
            // load steps too.
            hidden.SetActive(false);
            new GameObject("Shown").AddComponent<TestScreen>(t => t.Log = log);
        });
        EngineLoop.World.Scenes.Register("Bare", _ => new GameObject("Nothing"));
        rig.Scenes.Load(SceneSystem.Type.SCENE, "Two");
        rig.StepUntilIdle();
        Assert.Equal("Shown", rig.Scenes.MainScene!.GameObject.Name);
        Assert.Equal(["Shown.OnLoad 0 enabled=False", "Shown.OnLoadEnd"], log);

        // A scene without a screen is a valid load: the slot takes its name and reaches END, and
        // the screen of the previous scene is no longer reported.
        rig.Scenes.Load(SceneSystem.Type.SCENE, "Bare");
        rig.StepUntilIdle();
        Assert.Null(rig.Scenes.MainScene);
        Assert.Equal("Bare", rig.Scenes.MainName);
        Assert.Equal(SceneData.LoadSate.END, rig.Scenes.Slots[0].data!.state);
    }

    /// <summary>
    /// "Main" holds slot 0 and "Extra" slot 1, so a third scene has nowhere to go. The request ends
    /// with one warning, without raising the overlay or disturbing the scene in slot 1.
    /// </summary>
    [Fact]
    public void An_additive_load_with_no_free_slot_is_not_attempted()
    {
        using var rig = new SystemsRig();
        var log = new List<string>();
        RegisterScreen("Main", log);
        RegisterScreen("Extra", log);
        RegisterScreen("Third", log);
        rig.Scenes.Load(SceneSystem.Type.SCENE, "Main");
        rig.StepUntilIdle();
        rig.Scenes.LoadAdd(SceneSystem.Type.SCENE, "Extra");
        rig.StepUntilIdle();
        var warnings = new List<string>();
        void Seen(LogLevel l, string t) { if (l == LogLevel.Warning) warnings.Add(t); }
        Debug.Produced += Seen;
        // Listens only during the call, so the single warning counted must come from LoadAdd
        // itself and not from a later frame.
        try { rig.Scenes.LoadAdd(SceneSystem.Type.SCENE, "Third"); }
        finally { Debug.Produced -= Seen; }
        Assert.Single(warnings);
        Assert.False(rig.Load.IsLoadingUI);
        rig.Session.Step(5);
        Assert.DoesNotContain("build Third", log);
        Assert.Equal("Extra", rig.Scenes.Slots[1].Name);
    }
}
