using Kuon.Engine.Animation;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Frame.Scenes;
using Kuon.Frame.Tutorial;
using Kuon.Home;
using TutoState = Kuon.Frame.Tutorial.TutorialSystem.TutoState;

namespace Kuon.Tutorial;

/// <summary>
/// Kuon in the tutorial: the home's character loader, and the animator of the staged error, loaded beside her as
/// one more load job so the swap never waits.
/// </summary>
public sealed class TutorialCharacter : Component
{
    public const string AnimatorPath = "Character/kuon/kuon-rob";
    public const string StateParam = "State", ResetParam = "Reset";

    public CharacterLoader? loader;
    /// <summary>Her touch test, rebuilt once she stands there.</summary>
    public WqModelRaycaster? raycaster;
    private AssetRequest? loadReq;
    /// <summary>The staged error's animator controller; none when the content lacks it.</summary>
    public AnimatorController? animator;

    public void OnLoad()
    {
        loader?.OnLoad(CharacterLoader.Mode.GameScene);
        var load = LoadSystem.Instance;
        if (load == null) return;
        load.AddLoadJob(new LoadFuncData(() => loadReq = Assets.LoadAsync<AnimatorController>(AnimatorPath), PollAnimator));
        load.AddLoadEndCallBack(OnLoadEnd, 0);
    }

    private bool PollAnimator()
    {
        if (loadReq is { IsDone: false }) return false;
        animator = loadReq?.Get<AnimatorController>();
        loadReq = null;
        if (animator == null)
            Console.Error.WriteLine($"Kuon: {AnimatorPath} is missing or is no animator controller; the staged error keeps the model's own");
        return true;
    }

    private void OnLoadEnd()
    {
        raycaster?.Refresh();
        var step = TutorialTalk.SavedStep;
        if (step is not (TutoState.Begin or TutoState.Restart) || loader?.animator is not { } an) return;
        an.SetInteger(StateParam, 1);
        an.SetBool(ResetParam, true);
    }

    /// <summary>The model's animator plays the staged error's controller; without one it keeps its own.</summary>
    public void ChangeAnimator()
    {
        if (animator == null || loader?.animator is not { } an) return;
        an.Controller = animator;
    }
}
