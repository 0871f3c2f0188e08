using Kuon.Engine.Core;
using Kuon.Frame.Scenes;
using Kuon.Frame.Tutorial;
using Kuon.Home;
using TutoEx = Kuon.Data.Master.TutorialInfo.Ex.TutoEx;

namespace Kuon.Study;

/// <summary>
/// The screen "Study": Kuon, the subject list, the check page and the attempt itself. An attempt's chance
/// grows with sync and falls with the subject's level and difficulty.
/// </summary>
public sealed class StudyScene : SceneBase
{
    public const string SceneName = "Study";

    public CharacterLoader? loader;
    public StudyExecute? executePage;

    /// <summary>Draws the attempt, a uniform number in [0, 100]; tests put their own in.</summary>
    public static Func<float> ResultDraw { get; set; } = () => RandomGen.Range(0f, 100f);

    static StudyScene() => EngineHooks.OnShutdown(() => ResultDraw = () => RandomGen.Range(0f, 100f));

    /// <summary>The chance in percent for sync <paramref name="sync"/> (percent), difficulty and level: unrounded.</summary>
    public static float CalculateSuccess(float sync, int difficulty, int level)
    {
        int dl = difficulty + level;
        // a table row with no difficulty and no level would divide by zero
        if (dl <= 0) return 0;
        float c = sync * sync / ((float)dl * dl) - level / 100f;
        return c < 0 ? 0 : MathF.Min(c, 1) * 100;
    }

    public override void OnLoad(int slotNo)
    {
        base.OnLoad(slotNo);
        SetOptionBGMTag();
        loader?.OnLoad(CharacterLoader.Mode.GameScene);
    }

    public override void OnLoadEnd()
    {
        base.OnLoadEnd();
        executePage?.BuildStateMachine();
        TutorialSystem.Instance?.PlayTutorialEx(TutoEx.Study);
    }
}
