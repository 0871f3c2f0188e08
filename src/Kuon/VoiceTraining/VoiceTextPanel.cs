/*
 * Shows or hides the word panel through one animator flag, which itself holds the open state.
 * Opening, closing and clicking all end in ChangeVoicePanel, which flips the flag, picks the text
 * when opening and switches the voice gauge along with it. Without an animator the panel counts as
 * closed and nothing changes.
 */
using Kuon.Data.Save;
using Kuon.Engine.Animation;
using Kuon.Engine.Core;
using Kuon.Engine.UI;

namespace Kuon.VoiceTraining;

/// <summary>The word panel: the words the voice level knows; open, it keeps the voice gauge in view.</summary>
public sealed class VoiceTextPanel : Component
{
    public const string AnimatorParam = "Enable";

    public Animator? animator;
    public Text? text_main;
    public VoiceRelationManager? voiceRelationManager;
    public int panelNo = -1;

    public bool IsOpen => animator?.GetBool(AnimatorParam) ?? false;
    public int PanelNo { get => panelNo; set => panelNo = value; }

    protected internal override void Start()
    {
        // The flag is raised first so that the toggle below lowers it: the panel starts closed,
        // with the gauge disabled.
        animator?.SetBool(AnimatorParam, true);
        ChangeVoicePanel();
    }

    public void ChangeVoicePanel()
    {
        if (animator == null) return;
        bool open = !animator.GetBool(AnimatorParam);
        animator.SetBool(AnimatorParam, open);
        if (open)
        {
            // A negative panelNo lets the current story level choose the text; an index outside
            // the list shows an empty one.
            int index = panelNo >= 0 ? panelNo : SaveSystem.Instance?.SaveData?.CharacterData.NowVoiceStoryLevel ?? 0;
            var texts = VoiceReactionManager.AddStoryTable?.VoiceTextSheet.Param is { Count: > 0 } rows ? rows[0].VoiceText : null;
            if (text_main != null) text_main.Value = texts != null && index >= 0 && index < texts.Count ? texts[index] : "";
            voiceRelationManager?.Enable();
        }
        else voiceRelationManager?.Disable();
    }

    public void OpenMenuPanel() { if (!IsOpen) ChangeVoicePanel(); }
    public void CloseMenuPanel() { if (IsOpen) ChangeVoicePanel(); }
    public void OnClickButton() => ChangeVoicePanel();
}
