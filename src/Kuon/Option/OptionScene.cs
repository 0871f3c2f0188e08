using Kuon.Data.Master;
using Kuon.Data.Records;
using Kuon.Engine.Core;
using Kuon.Frame.Inputs;
using Kuon.Frame.Scenes;
using Kuon.Frame.Sound;
using Kuon.Frame.Tutorial;

namespace Kuon.Option;

/// <summary>
/// The option scene: tabs of pages over one back bar. Every way out writes the settings page and saves;
/// nothing is asked about unsaved changes.
/// </summary>
public sealed class OptionScene : SceneBase
{
    public const string SceneName = "Option";
    public const string HomeSceneName = Home.GameScene.SceneName;

    public SoundSe? soundCancelSe;
    public ConfigPage? config;
    /// <summary>Must be the topmost touch target for the back key to count (a page or dialog over it takes the key).</summary>
    public GameObject? backObject;

    private bool leaving;

    public bool IsLeaving => leaving;

    public static void Register() => EngineLoop.World.Scenes.Register(SceneName, _ => OptionSceneBuilder.Build());

    public override void OnLoadEnd()
    {
        base.OnLoadEnd();
        var chara = RecordServices.CurrentSaveData()?.CharacterData;
        if (chara != null && OptionRules.IsLastStage(chara))
            TutorialSystem.Instance?.PlayTutorialEx(TutorialInfo.Ex.TutoEx.Transfer_tutorial);
    }

    /// <summary>Writes the settings page and goes home; a second call while leaving does nothing.</summary>
    public void Back()
    {
        if (leaving) return;
        leaving = true;
        config?.OnSave();
        SceneSystem.Instance?.Load(SceneSystem.Type.SCENE, HomeSceneName);
    }

    public void OnChangeScene()
    {
        if (leaving) return;
        soundCancelSe?.Play();
        Back();
    }

    protected internal override void Update()
    {
        if (backObject != null && InputSystem.GetEscapeDown() && InputSystem.RaycastTarget(backObject)) OnChangeScene();
    }
}
