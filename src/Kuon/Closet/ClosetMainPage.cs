/*
 * Handles the two ways out of the closet. OnBack and OnShop pass their move to AskThen, which runs
 * it at once or after a confirmed dialog. GoHome and GoShop then check loading and tutorial state
 * themselves, so calling them directly skips only the question.
 */
using Kuon.Data.Master;
using Kuon.Data.Save;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Pages;
using Kuon.Frame.Scenes;
using Kuon.Frame.Tutorial;
using TutoState = Kuon.Frame.Tutorial.TutorialSystem.TutoState;

namespace Kuon.Closet;

/// <summary>The closet's main page: leaving for the home or the shop asks first when something changed; during the first-run tutorial the way home leads back into it.</summary>
public sealed class ClosetMainPage : Page
{
    public const string GameScene = "Game", TutorialScene = "Tutorial", ShopScene = "Shop";
    public const string DialogText = "変更を破棄して<br>画面を移動します<br>本当によろしいですか？";
    /// <summary>
    /// The order matters: AskThen treats index 0 as consent, and any other index keeps the user on
    /// the page.
    /// </summary>
    public static readonly string[] DialogButtons = ["はい", "いいえ"];

    public ClosetScene? scene;
    public ISoundEffect? soundSe;

    public void OnBack()
    {
        soundSe?.Play();
        AskThen(GoHome);
    }

    public void OnShop() => AskThen(GoShop);

    private void AskThen(Action go)
    {
        if (scene == null || !scene.IsChanged())
        {
            go();
            return;
        }
        DialogSystem.Instance?.Show(DialogText, DialogButtons, no => { if (no == 0) go(); }, DialogSystem.Layout.Title, 0);
    }

    public void GoHome()
    {
        var scenes = SceneSystem.Instance;
        // A press while the loading screen is up is dropped, so no second scene load is requested.
        if (scenes == null || LoadSystem.Instance is { IsLoadingUI: true }) return;
        if (TutorialSystem.Instance is { IsTutorial: true } tutorial)
        {
            // Only a saved state past Closet ends in the game scene; Closet itself, an earlier
            // state or a missing save (0) goes to the tutorial scene.
            if ((SaveSystem.Instance?.SaveData?.TutorialState ?? 0) > (int)TutoState.Closet)
            {
                tutorial.GoTutorial(TutoState.Last);
                scenes.Load(SceneSystem.Type.SCENE, GameScene);
            }
            else
            {
                tutorial.GoTutorial(TutoState.ClosetAf);
                scenes.Load(SceneSystem.Type.SCENE, TutorialScene);
            }
            return;
        }
        // Reached only outside the tutorial, whose branch returns before this flag is cleared.
        if (DataBase.Instance is { } db) db.SceneContext.FashionShowToCloset = false;
        scenes.Load(SceneSystem.Type.SCENE, GameScene);
    }

    public void GoShop()
    {
        if ((SaveSystem.Instance?.SaveData?.TutorialState ?? 0) <= (int)TutoState.Closet) return;
        if (LoadSystem.Instance is { IsLoadingUI: true }) return;
        SceneSystem.Instance?.Load(SceneSystem.Type.SCENE, ShopScene);
    }
}
