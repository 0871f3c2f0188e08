/*
 * Shows an item's title and description in an animated panel and may let the character react when
 * an item is set. Awake loads the reaction rows that Set looks up by index, so a Set before it
 * finds an empty list and plays nothing. The panel is visible only while two flags agree, the
 * user's wish and the footer's switch, and a change to either sends the combined result to the
 * animator. OnSave stores the user's wish alone, apart for closet and shop.
 */
using System.Globalization;
using Kuon.Data.Master;
using Kuon.Data.Save;
using Kuon.Engine.Animation;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Util;
using Kuon.Home;

namespace Kuon.Closet.Panels;

/// <summary>The chosen item's name and description; picking an item lets the character answer with a voice and a motion.</summary>
public sealed class ClosetDescription : Component
{
    public enum SceneType { Closet = 0, Shop = 1 }
    public const string AnimatorParam = "Enable";
    public const string ReactionAssetPath = "Assets/ReactionInfo";
    public const string SpriteFormat = "<sprite name=\"clothes\" color=#{0}>";
    public const string SelectNoParam = "SelectNo", TalkTrigger = "Talk";

    public Animator? animator;
    public Text? titleText, descriptionText;
    public ClosetLipSync? voicePlayer;
    public CharacterLoader? character;
    public SceneType sceneType;
    private bool open;
    private bool footerEnabled = true;
    private IReadOnlyList<ReactionInfo.ReactionParam> reactionParams = [];

    public bool Open => open;
    /// <summary>The motion the last reaction played; -1 when none.</summary>
    public int LastMotion { get; private set; } = -1;

    protected internal override void Awake()
    {
        var table = MasterDataLoader.Load<ReactionInfo>(ReactionAssetPath);
        reactionParams = table?.ReactionSheet.Param ?? [];
    }

    public void Init(bool firstOpen)
    {
        open = firstOpen;
        Show(open && footerEnabled);
    }

    private void Show(bool on) => animator?.SetBool(AnimatorParam, on);

    public void Set(string title, string description, int reactionId, int count)
    {
        // A count of 0 or less leaves the title bare; a count of 3 adds a space, the clothes
        // sprite tinted in the title's own colour, and "3".
        if (count > 0 && titleText != null)
            title += " " + string.Format(CultureInfo.InvariantCulture, SpriteFormat, ColorExtension.ToTag(titleText.Color)) + count.ToString(CultureInfo.InvariantCulture);
        if (titleText != null) titleText.Value = title;
        if (descriptionText != null) descriptionText.Value = "<nobr>" + description;
        LastMotion = -1;
        // An id outside the table, such as -1, ends here with the texts already replaced and
        // LastMotion back at -1.
        if (reactionId < 0 || reactionId >= reactionParams.Count) return;
        var row = reactionParams[reactionId];
        // A row without voices counts as voiced, so its motion may still play; a row with voices
        // needs Play to return true, and with no player the motion is skipped as well.
        bool voiced = row.voiceId.Count == 0 || voicePlayer?.Play(row.voiceId) == true;
        if (row.motionId.Count == 0 || !voiced) return;
        int motion = row.motionId[RandomGen.Range(0, row.motionId.Count)];
        LastMotion = motion;
        if (character?.animator is { } a)
        {
            a.SetInteger(SelectNoParam, motion);
            a.SetTrigger(TalkTrigger);
        }
    }

    public void ChangeShow()
    {
        open = !open;
        Show(open && footerEnabled);
    }

    /// <summary>The footer's switch: the panel shows only while the footer is on and the user wants it.</summary>
    public void FooterDisableCB(bool enable)
    {
        // True means the footer is on, despite the method's name. The user's wish is left
        // untouched, so switching the footer on again brings back an open panel.
        footerEnabled = enable;
        Show(enable && open);
    }

    public void OnSave()
    {
        var products = SaveSystem.Instance?.SaveData?.ProductData;
        if (products == null) return;
        if (sceneType == SceneType.Closet) products.ActiveClosetDescription = open;
        else products.ActiveShopDescription = open;
        SaveSystem.Instance?.Save();
    }
}
