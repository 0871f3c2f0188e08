using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Talk;

namespace Kuon.Home.Interface;

/// <summary>The header's switch that hides or shows the whole home interface; each home visit starts with it shown.</summary>
public sealed class Header : Component
{
    public GameObject? uiShow;
    public Image? showImage;
    public Sprite? showOnSprite, showOffSprite;
    public HomeUI? homeUI;
    public bool enable = true;

    protected internal override void Start() => UpdateShowIcon();

    public void OnChangeUIEnable()
    {
        enable = !enable;
        uiShow?.SetActive(true);
        homeUI?.ChangeSwitch(enable);
        VoiceController.Instance?.ShowIcon(enable);
        UpdateShowIcon();
    }

    public void UpdateShowIcon()
    {
        if (showImage == null) return;
        var sprite = enable ? showOffSprite : showOnSprite;
        if (!ReferenceEquals(showImage.Sprite, sprite)) showImage.Sprite = sprite;
    }

    public void OnChangeState(GameScene.State state)
    {
        enable = true; // a state change brings the interface back
        UpdateShowIcon();
    }
}
