/*
 * Handles leaving and help on the timer's page. The back key is polled in Update and ends in
 * OnBack, which goes home at once or, while the save data holds a timer entry, after a
 * confirmation.
 */
using Kuon.Data.Save;
using Kuon.Engine.Core;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Inputs;
using Kuon.Frame.Pages;
using Kuon.Frame.Scenes;
using Kuon.Frame.Skins;
using Kuon.Frame.Sound;
using Kuon.Frame.Tutorial;
using Kuon.Home;
using ImageTag = Kuon.Data.Master.SkinInfo.Types.Image;
using TutoEx = Kuon.Data.Master.TutorialInfo.Ex.TutoEx;

namespace Kuon.KitchenTimer;

/// <summary>The timer's page: the back key (leaving with a running timer asks first and discards it) and the help button.</summary>
public sealed class KitchenTimerMainPage : Page
{
    public const string DialogText = "タイマー設定を<br>破棄します<br>本当によろしいですか？";
    public static readonly string[] DialogButtons = ["はい", "いいえ"];

    public ISoundEffect? backSe;
    public SkinImage? helpSkinImage;
    /// <summary>The back button: the back key counts only while nothing covers it.</summary>
    public GameObject? backObject;
    public KitchenTimer? kitchenTimer;

    protected internal override void Update()
    {
        if (!InputSystem.GetEscapeDown()) return;
        if (backObject != null && !InputSystem.RaycastTarget(backObject)) return;
        OnBack();
    }

    /// <summary>
    /// Without save data the comparison with null is false, so the page leaves without asking. A
    /// paused timer also counts as not set, because pausing empties the list.
    /// </summary>
    public bool IsKitchenTimerSet() => SaveSystem.Instance?.SaveData?.AlarmSettings.KitchenTimerAlarmList.Count > 0;

    public void OnBack()
    {
        backSe?.Play();
        if (!IsKitchenTimerSet())
        {
            GoHome();
            return;
        }
        var dialogs = DialogSystem.Instance;
        if (dialogs == null) return;
        dialogs.Show(DialogText, DialogButtons, no =>
        {
            // The answer is an index into DialogButtons: 0 is the first button, which confirms,
            // and anything else stays on the page.
            if (no != 0) return;
            // The entry is cleared before leaving so that the discarded timer does not stay in the
            // scheduler's list.
            kitchenTimer?.ResetKitchenTimerAlarm();
            GoHome();
        }, DialogSystem.Layout.Title, 0);
    }

    private static void GoHome() => SceneSystem.Instance?.Load(SceneSystem.Type.SCENE, GameScene.SceneName);

    public void OnHelpButton()
    {
        // The help button does nothing while its picture is the deactivated one.
        if (helpSkinImage != null && helpSkinImage.SpriteTag == ImageTag.deactive_M) return;
        TutorialSystem.Instance?.PlayTutorialExAgain(TutoEx.KitchenTimer);
    }
}
