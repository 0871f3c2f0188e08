/*
 * Switches one favourites page on or off with its toggle, colours the tab's label and covers it
 * with a mask until the relation level is high enough. Start settles the unselected colour, the
 * opening state and the mask. After that both change handlers go through Show, so page and label
 * change together.
 */
using Kuon.Data.Master;
using Kuon.Data.Save;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Skins;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Tutorial;
using ColorTag = Kuon.Data.Master.SkinInfo.Types.Color;
using TutoEx = Kuon.Data.Master.TutorialInfo.Ex.TutoEx;

namespace Kuon.Closet.Favorites;

/// <summary>A tab of the favourites page: its toggle shows its page; its mask covers it while it may not be used.</summary>
public sealed class ClosetFavoriteTab : Component
{
    public GameObject? page;
    public Toggle? toggle;
    public SkinColor? textSkin;
    public ISoundEffect? tapSe;
    public GameObject? mask;
    public ColorTag nocolor = ColorTag.No_main;
    /// <summary>The page is in save mode (the show asks to keep its outfit).</summary>
    public Func<bool> saveMode = () => false;

    protected internal override void Start()
    {
        // Read once here, so saveMode has to be assigned before Start runs.
        bool save = saveMode();
        nocolor = save ? ColorTag.Deactive_main : ColorTag.No_main;
        bool on = toggle?.IsOn == true;
        textSkin?.Change(on ? ColorTag.Yes_main : nocolor);
        page?.SetActive(on);
        var chara = SaveSystem.Instance?.SaveData?.CharacterData;
        var tutorial = TutorialSystem.Instance;
        if (save)
        {
            if (chara?.NowRelationLevel > 10) tutorial?.PlayTutorialEx(TutoEx.FashionSaveMax);
            mask?.SetActive(true);
        }
        else if (chara?.RelationLevel > 10)
        {
            // A relation level of 11 or more uncovers the tab; 10, or no character data, keeps the
            // mask.
            tutorial?.PlayTutorialEx(TutoEx.FashionFavorite);
            mask?.SetActive(false);
        }
        else mask?.SetActive(true);
    }

    public void ValueChange(bool val)
    {
        // Set without notifying, so a change made from code does not come back through
        // OnValueChanged and play the tap sound.
        toggle?.SetIsOnWithoutNotify(val);
        Show(val);
    }

    public void OnValueChanged(bool val)
    {
        Show(val);
        if (val) tapSe?.Play();
    }

    private void Show(bool on)
    {
        page?.SetActive(on);
        textSkin?.Change(on ? ColorTag.Yes_main : nocolor);
    }
}
