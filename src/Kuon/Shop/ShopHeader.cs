using System.Globalization;
using Kuon.Data.Master;
using Kuon.Data.Save;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Inputs;
using Kuon.Frame.Scenes;
using Kuon.Frame.Tutorial;

namespace Kuon.Shop;

/// <summary>
/// The shop's header: the coins and tickets held and the back button home, which the back key presses while
/// nothing covers it. Going home moves a running tutorial on to its last step.
/// </summary>
public sealed class ShopHeader : Component
{
    public const string GameScene = "Game";

    public Text? coinText, ticketText;
    public GameObject? backObject;
    public ISoundEffect? soundSe;

    protected internal override void Start() => UpdateInfo();

    public void UpdateInfo()
    {
        var items = SaveSystem.Instance?.SaveData?.ItemData;
        if (items == null) return;
        if (coinText != null) coinText.Value = items.GetItemCount(ItemInfo.Item.ID.Coin).ToString(CultureInfo.InvariantCulture);
        if (ticketText != null) ticketText.Value = items.GetItemCount(ItemInfo.Item.ID.Ticket).ToString(CultureInfo.InvariantCulture);
    }

    public void OnBack()
    {
        soundSe?.Play();
        GoHome();
    }

    public void GoHome()
    {
        var scenes = SceneSystem.Instance;
        if (scenes == null || LoadSystem.Instance is { IsLoadingUI: true }) return;
        if (TutorialSystem.Instance is { IsTutorial: true } tutorial) tutorial.GoTutorial(TutorialSystem.TutoState.Last);
        if (DataBase.Instance is { } db) db.SceneContext.FashionShowToCloset = false;
        scenes.Load(SceneSystem.Type.SCENE, GameScene);
    }

    protected internal override void Update()
    {
        if (!InputSystem.GetEscapeDown()) return;
        if (backObject == null || !backObject.ActiveInHierarchy || !InputSystem.RaycastTarget(backObject)) return;
        OnBack();
    }
}
