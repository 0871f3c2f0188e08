/*
 * Ties the tutorial's parts to the life of the scene: loading starts Kuon's model, and the end of
 * loading initialises the talk manager. While the scene lives the header shows the calendar, and
 * it returns to the time when the scene is destroyed.
 */
using Kuon.Engine.Core;
using Kuon.Frame.Header;
using Kuon.Frame.Inputs;
using Kuon.Frame.Scenes;
using Kuon.Frame.Util;
using Kuon.Home;
using Kuon.Talk;

namespace Kuon.Tutorial;

/// <summary>The tutorial screen's root: starts Kuon's load, loads the talks of her level, and answers the back key.</summary>
public sealed class TutorialScene : SceneBase
{
    public const string SceneName = "Tutorial";

    public TutorialCharacter? tutorialCharacter;
    public TutorialTalk? tutorialTalk;
    public TalkManager? talkManager;
    /// <summary>
    /// Filled by TutorialSceneBuilder; a dialog missing from this list cannot hold back the quit
    /// prompt.
    /// </summary>
    public readonly List<DialogBase> dialogs = new();

    public static void Register() => EngineLoop.World.Scenes.Register(SceneName, _ => TutorialSceneBuilder.Build());

    public override void OnLoad(int slotNo)
    {
        base.OnLoad(slotNo);
        tutorialCharacter?.OnLoad();
    }

    public override void OnLoadEnd()
    {
        base.OnLoadEnd();
        talkManager?.Init(-1, true);
    }

    protected internal override void Start() => HeaderSystem.Instance?.SetDisplayMode(HeaderSystem.DisplayMode.Calender);

    protected internal override void Update()
    {
        if (!InputSystem.GetEscapeDown()) return;
        // One open dialog with IsBack set is enough to keep the back key from asking to quit.
        foreach (var d in dialogs)
            if (!d.IsDestroyed && d.IsShowing && d.IsBack) return;
        AppUtil.AppQuitAfterCheck();
    }

    protected internal override void OnDestroy()
    {
        // The header may already be destroyed when the scene goes, so it is checked first.
        if (HeaderSystem.Instance is { IsDestroyed: false } header) header.SetDisplayMode(HeaderSystem.DisplayMode.Time);
    }
}
