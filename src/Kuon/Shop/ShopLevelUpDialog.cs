/*
 * Shows the closet level the user has reached together with its rewards, and hands control back
 * through a callback when it is closed. Build creates the whole object tree, inactive, and wires
 * the close button to Hide. Init must supply the catalogue before the rewards can be drawn; until
 * then UpdateUI only logs a warning. Show stores the callback, opens the dialog and refreshes it,
 * and Hide closes it and runs that callback.
 */
using System.Numerics;
using Kuon.Closet;
using Kuon.Data.Save;
using Kuon.Engine.Animation;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Dialogs;
using Kuon.Home.Interface;
using ColorTag = Kuon.Data.Master.SkinInfo.Types.Color;
using ImageTag = Kuon.Data.Master.SkinInfo.Types.Image;

namespace Kuon.Shop;

/// <summary>Announces one new closet level with its rewards; closing it runs what waits for it once.</summary>
public sealed class ShopLevelUpDialog : Component
{
    /// <summary>
    /// Show sets this animator flag, Hide clears it and IsOpen reads it, so the three must use the
    /// same name.
    /// </summary>
    public const string AnimatorParam = "Enable";
    public const string NoParserWarning = "ショップデータが読み込まれていません";
    public const string Heading = "クローゼットレベルが上がりました";

    public Animator? animator;
    public RectTransform? layoutRoot;
    public ShopParser? parser;
    public Text? levelText;
    public ISoundEffect? sound;
    /// <summary>
    /// Holds one callback at a time, from Show until Hide; another Show before that replaces it.
    /// </summary>
    private Action? endCallback;

    /// <summary>
    /// With an animator its flag decides, because Hide then leaves the object active. Without one,
    /// as Build leaves it, the object's own active state is the answer.
    /// </summary>
    public bool IsOpen => animator?.GetBool(AnimatorParam) ?? GameObject.ActiveSelf;

    public void Init(ShopParser catalogue)
    {
        parser = catalogue;
        UpdateUI();
    }

    public void Show(Action? callback)
    {
        endCallback = callback;
        GameObject.SetActive(true);
        animator?.SetBool(AnimatorParam, true);
        layoutRoot?.Parent?.GameObject.SetActive(true);
        if (layoutRoot != null) LayoutOnce.Rebuild(layoutRoot);
        sound?.Play();
        UpdateUI();
    }

    public void Hide()
    {
        // Only the version without an animator deactivates the object here; otherwise the cleared
        // flag is what marks the dialog as closed.
        if (animator != null) animator.SetBool(AnimatorParam, false);
        else GameObject.SetActive(false);
        // The field is emptied before the call, so a callback may itself call Show. If A runs
        // Show(B), B is stored and survives; clearing afterwards would wipe B. A second Hide finds
        // null and runs nothing.
        var cb = endCallback;
        endCallback = null;
        cb?.Invoke();
    }

    public void UpdateUI()
    {
        if (parser == null)
        {
            Debug.LogWarning(NoParserWarning);
            return;
        }
        // Without a save the dialog falls back to level 1.
        int level = SaveSystem.Instance?.SaveData?.UserData.ClosetLevel ?? 1;
        if (levelText != null) levelText.Value = string.Format(System.Globalization.CultureInfo.InvariantCulture, ShopClosetLevel.LevelTextFormat, level);
        // Inactive children are searched too, because Init can run while the dialog is still
        // hidden, as Build leaves it.
        GameObject.GetComponentInChildren<LevelUpItem>(includeInactive: true)?.UpdateItemIcon(parser, level);
    }

    public void OnExit() { }

    /// <summary>The dialog's parts: heading, level, the reward view and the close button.</summary>
    public static ShopLevelUpDialog Build(Transform parent)
    {
        var root = ShopLayout.Box(parent, "LevelUp", new Vector2(720, 1280), Vector2.Zero, ShopLayout.Veil, raycast: true);
        root.RectTransform!.Stretch(); // the veil covers a taller screen too
        var panel = ShopLayout.Box(root.Transform, "Panel", new Vector2(600, 700), Vector2.Zero, ShopLayout.Paper, raycast: true);
        var p = panel.Transform;
        ShopLayout.Label(p, "Heading", Heading, 32, new Vector2(560, 60), new Vector2(0, 290));
        var level = ShopLayout.Label(p, "Level", "", 48, new Vector2(560, 70), new Vector2(0, 210));
        var view = ShopLayout.Empty(p, "Rewards", new Vector2(560, 360), new Vector2(0, 0));
        var v = view.Transform;
        // Items, LvTen, ItemsLvMax and LetterIconLarge are all centred on (0, 80) and overlap if
        // more than one is active; LevelUpItem receives references to them all.
        var items = ShopLayout.Empty(v, "Items", new Vector2(540, 110), new Vector2(0, 80));
        var name = ShopLayout.Label(v, "ItemName", "", 26, new Vector2(540, 80), new Vector2(0, -20));
        var lvTen = ShopLayout.Label(v, "LvTen", "???", 40, new Vector2(200, 110), new Vector2(0, 80)).GameObject;
        var lvMaxItems = ShopLayout.Empty(v, "ItemsLvMax", new Vector2(540, 110), new Vector2(0, 80));
        var lvMaxNameParent = ShopLayout.Empty(v, "NameLvMax", new Vector2(540, 120), new Vector2(0, -110));
        var lvMaxName = ShopLayout.Label(lvMaxNameParent.Transform, "Name", "", 26, new Vector2(540, 50), new Vector2(0, 25));
        var option = ShopLayout.Label(lvMaxNameParent.Transform, "Option", "", 20, new Vector2(540, 50), new Vector2(0, -30));
        // the small mark stands beside clothes rewards (a letter has the large one): it names a reward, not a letter.
        // The fonts have no envelope sign, so the large mark is a word too
        var letter = ShopLayout.Label(v, "LetterIcon", LevelUpItem.RewardMark, 22, new Vector2(100, 50), new Vector2(-220, -20)).GameObject;
        // A child of the ItemsLvMax box, so it can appear only while that box is active.
        var voice = ShopLayout.Label(lvMaxItems.Transform, "VoiceIcon", "♪", 60, new Vector2(110, 110), Vector2.Zero).GameObject;
        var letterLarge = ShopLayout.Label(v, "LetterIconLarge", "手紙", 44, new Vector2(110, 110), new Vector2(0, 80)).GameObject;
        view.AddComponent<LevelUpItem>(l =>
        {
            l.itemParent = items.Transform; l.itemName = name; l.lvTenIcon = lvTen; l.itemParentLvMax = lvMaxItems;
            l.itemNameLvMax = lvMaxName; l.corectLvOptionText = option; l.letterIcon = letter; l.voiceIcon = voice; l.letterIconLarge = letterLarge;
        });
        var dialog = root.AddComponent<ShopLevelUpDialog>(d => { d.layoutRoot = panel.RectTransform; d.levelText = level; });
        ShopLayout.Button(p, "Close", "OK", new Vector2(300, 80), new Vector2(0, -280), ImageTag.Button_yes_M, ColorTag.Yes_sub).OnClick.AddListener(dialog.Hide);
        // Starts hidden; Show activates it.
        root.SetActive(false);
        return dialog;
    }
}
