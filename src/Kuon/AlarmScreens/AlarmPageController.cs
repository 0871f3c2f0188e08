using Kuon.Data.Records;
using Kuon.Data.Save;
using Kuon.Engine.UI;
using Kuon.Frame.Pages;
using Kuon.Frame.Scenes;
using Kuon.Frame.Tutorial;
using Kind = Kuon.Data.Master.ProductInfo.Item.Contains;

namespace Kuon.AlarmScreens;

/// <summary>The alarm screen's page stack: starts on the wake-up page the user has, and leaves to the home or the tutorial.</summary>
public sealed class AlarmPageController : PageController
{
    public enum PageType { WakeUp = 0, SituList = 1, SituInfo = 2, Sound = 3, WakeUpNew = 4, WakeUpNewList = 5, SleepBGMPage = 6 }

    /// <summary>The key that gives the user the list of wake-up alarms.</summary>
    public const int NewAlarmFunctionId = 70010;
    public const string GameScene = "Game";
    public const string TutorialScene = "Tutorial";

    public Toggle? tab1Toggle;
    public Toggle? tab2Toggle;

    public static bool HasFunction(int id) =>
        SaveSystem.Instance?.SaveData?.ProductData.HasItemUnlockKey(Kind.Function, id) == true;

    private static bool IsTutorial => TutorialSystem.Instance?.IsTutorial == true;

    public PageType GetNowAlarmPage()
    {
        if (IsTutorial) return PageType.WakeUp;
        return HasFunction(NewAlarmFunctionId) ? PageType.WakeUpNewList : PageType.WakeUp;
    }

    protected internal override void Start()
    {
        if (raycasters == null || raycasters.Length == 0)
        {
            var canvas = GameObject.GetComponentInParent<Canvas>();
            raycasters = canvas?.RootCanvas.GetComponentsInChildren<BaseRaycaster>(includeInactive: true).ToArray() ?? [];
        }
        // a tab switched on before the first frame (the concierge's action at load end) has chosen already
        if (pageHierarchy.Count == 0) initialPage((int)GetNowAlarmPage());
    }

    public void ForceChangeTab(int tabIndex)
    {
        var toggle = tabIndex switch { 0 => tab1Toggle, 1 => tab2Toggle, _ => null };
        if (toggle != null) toggle.IsOn = true;
    }

    public override void GoBack()
    {
        var scenes = SceneSystem.Instance;
        if (IsTutorial)
        {
            TutorialSystem.Instance?.GoTutorial(TutorialSystem.TutoState.AlarmAfterOK);
            scenes?.Load(SceneSystem.Type.SCENE, TutorialScene);
        }
        else scenes?.Load(SceneSystem.Type.SCENE, GameScene);
    }
}
