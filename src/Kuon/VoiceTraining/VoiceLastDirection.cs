/*
 * Closes the voice training: Begin builds the animation object from the manager's template, Update
 * holds the direction until the animator reaches a state tagged EndTag and then sets the panel
 * flag, and End loads the home scene and destroys the object.
 */
using Kuon.Engine.Animation;
using Kuon.Engine.Core;
using Kuon.Frame.Scenes;
using Kuon.Home;
using Kuon.Home.Rewards;

namespace Kuon.VoiceTraining;

/// <summary>The end of the voice training: its animation, the closing panel, then the home.</summary>
public sealed class VoiceLastDirection : HomeDirectionBase
{
    public const string EndTag = "VoiceEnd";

    public GameObject? uiInstance;
    public Animator? animator;
    public VoiceRelationManager? voiceRelationManager;

    public VoiceLastDirection(VoiceRelationManager? voiceRelationManager) => this.voiceRelationManager = voiceRelationManager;

    public override bool CanPlay(HomeDirector.InnerData d) => d.voiceRelationManager is VoiceRelationManager;

    public override void Begin()
    {
        if (voiceRelationManager?.lastDirectionTemplate is { } make && data.lastDirectionParent is { } parent)
        {
            uiInstance = make(parent);
            animator = uiInstance.GetComponentInChildren<Animator>();
        }
    }

    public override bool Update()
    {
        // Without a template, a parent or an animator the wait is skipped and the direction ends
        // on its first Update, so a missing piece can't block the way home.
        if (animator != null && !animator.GetCurrentAnimatorStateInfo(0).IsTag(EndTag)) return true;
        if (voiceRelationManager != null) voiceRelationManager.VoiceLastDirectionPanel = true;
        return false;
    }

    public override void End()
    {
        base.End();
        SceneSystem.Instance?.Load(SceneSystem.Type.SCENE, GameScene.SceneName);
        if (uiInstance != null) EngineObject.Destroy(uiInstance);
        uiInstance = null;
    }
}
