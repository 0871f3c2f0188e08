/*
 * Sets up the study screen for tests and offers the steps they share. The constructor registers
 * replacement tables and screens, prepares the save, runs the caller's setup and then opens the
 * screen unless told not to. Attempt plays a whole study from the list to the result dialog
 * through Tap, Settle and Answer, which step frames because pages and dialogs take time to move.
 * Registered tables and scripted draws are static state, so a rig must be disposed after use.
 */
using Kuon.Ads;
using Kuon.Data.Master;
using Kuon.Data.Records;
using Kuon.Data.Save;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Engine.Platform;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Scenes;
using Kuon.Home;
using Kuon.Home.Rewards;
using Kuon.Study;
using Kuon.Tests.Alarm;
using Kuon.TestSupport;
using ID = Kuon.Data.Master.ItemInfo.Item.ID;
using TutoEx = Kuon.Data.Master.TutorialInfo.Ex.TutoEx;

namespace Kuon.Tests.Study;

/// <summary>
/// The study screen opened by name on the real systems object with the sample content; the clock moves
/// only when the test moves it, the attempt's draw and the integer draws are the test's.
/// </summary>
public sealed class StudyRig : IDisposable
{
    public static readonly DateTime Start = new(2026, 12, 28, 12, 0, 0);
    public AlarmRig App { get; }
    public HeadlessSession Session => App.Session;
    public LogCapture Log => App.Log;
    /// <summary>
    /// These two remember which tables this rig registered, so that Dispose removes no others.
    /// </summary>
    private readonly bool table;
    private bool items;

    /// <param name="subjects">a study table in place of the pack's</param>
    /// <param name="itemValues">the sync values of study items 2, 3 and 4 in place of the pack's</param>
    public StudyRig(IReadOnlyList<StudyInfo.StudyParam>? subjects = null, Action<SaveData>? setup = null, bool open = true, int[]? itemValues = null)
    {
        // the item table goes in once the session is up and before the systems read it
        App = new AlarmRig(Start, start: false, env: r =>
        {
            if (itemValues != null)
            {
                // Place in the list matters: coins and tickets take 0 and 1, three values take 2
                // to 4, and the last row takes 5. Passing another number of values would move that
                // last row.
                Assets.Register(ItemDataBase.ProductAssetPath, () => new ItemInfo
                {
                    ItemSheet = new ItemInfo.Item
                    {
                        Param = [new() { name = "コイン", max = 9999999, value = 1 }, new() { name = "チケット", max = 9999, value = 1 },
                            .. itemValues.Select((v, i) => new ItemInfo.ItemParam { name = "学習" + i, max = 99, value = v }),
                            new() { name = "枠", max = 20, value = 1 }],
                    },
                });
                items = true;
            }
            return new Kuon.Frame.Device.Desktop.DesktopEnvironment { Home = r.Home, DataDir = r.DataDir };
        });
        if (subjects != null)
        {
            Assets.Register(StudySceneBuilder.TablePath, () => new StudyInfo { StudySheet = new StudyInfo.Study { Param = [.. subjects] } });
            table = true;
        }
        // A bare screen answers to the name Shop, so a test can follow the way there without
        // building the real shop.
        EngineLoop.World.Scenes.Register("Shop", _ => new GameObject("Shop").AddComponent<AlarmRig.Screen>());
        StudySceneBuilder.Register();
        // Marking the tips as played keeps them from covering the screen and taking the test's
        // taps.
        foreach (var tip in Enum.GetValues<TutoEx>()) Save.PlayedTutorialEx.Add((int)tip);
        // The default levels come before the setup call, so a test's own values win.
        Save.CharacterData.NowRelationLevel = 5;
        Save.CharacterData.RelationLevel = 5;
        setup?.Invoke(Save);
        Session.Step();
        if (open) Open();
    }

    public SaveData Save => SaveSystem.Instance!.SaveData!;
    public InfoData Info => SaveSystem.Instance!.InfoData!;
    public StudyScene Scene => (StudyScene)SceneSystem.Instance!.MainScene!;
    /// <summary>
    /// Single throws when the page is missing or present twice, and hidden pages are included
    /// because a page may be looked up while another is in front.
    /// </summary>
    public StudySelectPage Select => EngineObject.FindObjectsOfType<StudySelectPage>(includeInactive: true).Single();
    public StudyCheckPage Check => EngineObject.FindObjectsOfType<StudyCheckPage>(includeInactive: true).Single();
    public StudyExecute Execute => EngineObject.FindObjectsOfType<StudyExecute>(includeInactive: true).Single();
    public StudyPageController Controller => EngineObject.FindObjectOfType<StudyPageController>()!;
    public GetItemResult Reward => Execute.resultDialog!;
    public AdsSystem Ads => AdsSystem.Instance!;
    public DialogSystem Dialogs => DialogSystem.Instance!;
    public int Count(ID id) => Save.ItemData.GetItemCount(id);

    public void Open()
    {
        App.Open(StudyScene.SceneName);
        Session.Step(2);
        Settle();
    }

    /// <summary>
    /// Waits for the page slide to end, for at most 120 steps, before a test touches anything.
    /// </summary>
    public void Settle()
    {
        Assert.True(Session.StepUntil(() => !Controller.IsAnimation, 120), "a page is still sliding");
        Session.Step(2);
    }

    /// <summary>
    /// Checking visibility first makes a tap on a hidden object fail with its name.
    /// </summary>
    public void Tap(GameObject go)
    {
        Assert.True(go.ActiveInHierarchy, go.Name + " is not shown");
        Fingers.Tap(Session, go);
        Session.Step();
    }

    public void Tap(Component under, string name) =>
        Tap(under.Transform.FindDeep(name)?.GameObject ?? throw new InvalidOperationException($"no {name} under {under.GameObject.Name}"));

    /// <summary>Lets the open system dialog settle, then presses its button.</summary>
    public void Answer(int button)
    {
        Session.Step(20);
        Fingers.Tap(Session, Dialogs.CurrentDialog!.Buttons[button].GameObject);
        Session.Step(30);
    }

    /// <summary>
    /// Visible texts are joined with a bar, so two texts A and B read as A|B. Buttons are cut to
    /// LastButtonCount, since the dialog can hold more than it shows.
    /// </summary>
    public (string Text, string[] Buttons) Dialog()
    {
        Assert.True(Dialogs.IsShowing, "no dialog is open");
        var ui = Dialogs.CurrentDialog!;
        var buttons = ui.Buttons.Take(ui.LastButtonCount).Select(b => b.GetComponentInChildren<Text>()?.Value ?? "").ToArray();
        return (string.Join("|", ui.textsUi.Where(t => t != null && t.GameObject.ActiveInHierarchy).Select(t => t!.Value)), buttons);
    }

    /// <summary>Picks the subject shown at that place of the list, confirms, and steps until the result dialog takes touches.</summary>
    public StudyResultDialog Attempt(int listIndex, float draw)
    {
        StudyScene.ResultDraw = () => draw;
        Tap(Select.studyTypeItems[listIndex].GameObject);
        Settle();
        Tap(Check, "ExecuteButton");
        Answer(0);
        // The result number picks the dialog, so it is read after the Result phase is reached.
        Assert.True(Session.StepUntil(() => Execute.NowPhase == StudyExecute.Phase.Result, 2000), "the attempt did not reach its result: " + Execute.NowPhase);
        var dialog = Execute.dialogs[Execute.result]!;
        Assert.True(Session.StepUntil(() => dialog.IsShown && dialog.InputEnabled, 600), "the result dialog did not open");
        Session.Step(2);
        return dialog;
    }

    /// <summary>
    /// Static state is cleared before the app goes, so that the next rig starts from the pack's
    /// tables and unscripted draws.
    /// </summary>
    public void Dispose()
    {
        RandomGen.Scripted = null;
        if (table) Assets.Unregister(StudySceneBuilder.TablePath);
        if (items) Assets.Unregister(ItemDataBase.ProductAssetPath);
        App.Dispose();
    }
}
