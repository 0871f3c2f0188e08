using Kuon.Data.Save;
using Kuon.Engine.UI;
using Kuon.Home.Interface;

namespace Kuon.VoiceTraining;

/// <summary>The bar that offers the next voice story while the voice gauge is full.</summary>
public sealed class VoiceExtentionBar : GameBarBase
{
    public const string normText = "新しい言葉を覚える";
    public const string lastText = "トレーニング終了";

    public VoiceRelationManager? voiceRelationMgr;
    public bool lastExtention;
    public Text? barText;

    private bool Evolution => voiceRelationMgr?.IsVoiceEvolution ?? false;

    /// <summary>The anchored x of the peek and of the hidden position (this scene has no home edge to measure).</summary>
    public float peekX, hiddenX;

    protected internal override void Start()
    {
        base.Start();
        leftPosX = rightPosX = peekX;
        offPosX = hiddenX;
        if (target != null) target.AnchoredPosition = target.AnchoredPosition with { X = hiddenX };
        lastExtention = Evolution;
        SetText();
        OnChange(lastExtention);
    }

    protected internal override void Update()
    {
        bool now = Evolution;
        if (now == lastExtention) return;
        lastExtention = now;
        SetText();
        OnChange(now);
    }

    private void SetText()
    {
        if (barText == null) return;
        barText.Value = (SaveSystem.Instance?.SaveData?.CharacterData.NowVoiceStoryLevel ?? 0) > 5 ? lastText : normText;
    }

    public void OnClick() => voiceRelationMgr?.OnStartEvolution();
}
