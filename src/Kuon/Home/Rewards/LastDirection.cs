/*
 * Shows a letter over the screen and holds the reward queue until it is closed. Init picks the
 * page from the save and the letter table, Begin builds the window through the scene's template
 * and changes the music, Update watches the window's animator, and End removes the window and
 * restores music and idle voice. HomeDirector calls them in that order, after CanPlay has
 * confirmed the scene parts.
 */
using Kuon.Data.Master;
using Kuon.Data.Records;
using Kuon.Engine.Core;
using Kuon.Talk;
using Kind = Kuon.Data.Master.ProductInfo.Item.Contains;
using Ident = Kuon.Data.Master.CharaInfo.Talk.Identifier;

namespace Kuon.Home.Rewards;

/// <summary>The letter after the final relation level: the general one, or the personality's own once its additional story is told to the end.</summary>
public sealed class LastDirection : HomeDirectionBase
{
    public const string DataPath = "Assets/LetterInfo";
    public const int IdlingVoiceKey = 110000;
    /// <summary>
    /// Indexed by personality; -1 marks one without a letter of its own, which gets page 0.
    /// </summary>
    public static readonly int[] AddStoryLetterID = [50070, 50080, 50090, -1, -1, 50100];

    private LetterWindow? window;
    private LetterInfo.PageParam? letterParam;
    private int letterRow;
    /// <summary>
    /// Lets the story background be switched off once, although the loop state lasts for many
    /// frames.
    /// </summary>
    private bool bgState;

    public int LetterRow => letterRow;
    public LetterWindow? Window => window;

    public override bool CanPlay(HomeDirector.InnerData d) =>
        d.gameScene != null && d.lastDirectionParent != null && d.lastDirectionTemplate != null;

    public override void Init(HomeDirector.InnerData d)
    {
        base.Init(d);
        var save = RecordServices.CurrentSaveData();
        int p = save?.CharacterData.Personality ?? 0;
        letterRow = ChooseRow(save, p, StepCount(p));
        var pages = MasterDataLoader.Load<LetterInfo>(DataPath)?.PageSheet.Param;
        if (pages == null || pages.Count == 0) Console.Error.WriteLine("The letter table " + DataPath + " has no pages: the letter is empty.");
        else if (letterRow >= pages.Count)
        {
            Console.Error.WriteLine($"The letter table has no page {letterRow}: the general letter is shown.");
            letterRow = 0;
        }
        // With no pages this stays null, and Begin then writes an empty text.
        letterParam = pages != null && letterRow < pages.Count ? pages[letterRow] : null;
    }

    /// <summary>The number of additional-story steps in the personality's level-11 talk file; 0 when it cannot be read.</summary>
    public static int StepCount(int personality)
    {
        string path = TalkManager.TalkInfoPath + "kuon-11-" + personality + ")";
        var talk = MasterDataLoader.Load<TalkInfo>(path);
        // If several rows carry the identifier the last one counts, and its first key count is the
        // number of steps.
        var row = talk?.TalkSheet.Param.LastOrDefault(r => r.identifier == Ident.AdditionalStoriesA);
        if (row == null || row.keyCount.Count == 0)
        {
            Console.Error.WriteLine($"{path} has no additional-story steps: 0 steps.");
            return 0;
        }
        return row.keyCount[0];
    }

    /// <summary>Page personality + 1 when the personality holds its letter key and has heard all its steps, else page 0.</summary>
    public static int ChooseRow(SaveData? save, int personality, int steps)
    {
        if (save == null || personality < 0 || personality >= AddStoryLetterID.Length) return 0;
        int key = AddStoryLetterID[personality];
        if (key < 0 || !save.ProductData.HasItemUnlockKey(Kind.Function, key)) return 0;
        var now = save.CharacterData.NowAddStoryLevel;
        // A list too short for the personality counts as position 0.
        int position = now != null && personality < now.Count ? now[personality] : 0;
        // Personality 2 with 5 steps gets page 3 at position 5 and page 0 at position 4. Page 0 is
        // the general letter, hence the shift by one.
        return position == steps ? personality + 1 : 0;
    }

    /// <summary>
    /// Parent and template are used without a null check because CanPlay has tested them. Init must
    /// have run, as it chooses the page.
    /// </summary>
    public override void Begin()
    {
        var parent = data.lastDirectionParent!;
        window = data.lastDirectionTemplate!(parent);
        if (window.text != null)
        {
            string name = RecordServices.CurrentSaveData()?.UserData.Name ?? "";
            // A plain replacement rather than a format call, so other braces in the page stay
            // ordinary text.
            window.text.Value = (letterParam?.Content ?? "").Replace("{0}", name);
        }
        if (window.dialog != null) data.gameScene?.AddDialog(window.dialog);
        data.soundBgm?.SetTag(SoundInfo.BgmTag.Tag.Electricity_falling_day);
        data.soundBgm?.Play();
        if (data.idlingVoice != null) data.idlingVoice.Enabled = false;
    }

    /// <summary>
    /// Returning false lets the director end this direction. A window or animator that is gone ends
    /// it too, so the queue does not hang on a letter nobody can close.
    /// </summary>
    public override bool Update()
    {
        var animator = window?.animator;
        if (window == null || window.IsDestroyed || animator == null) return false;
        var info = animator.GetCurrentAnimatorStateInfo(0);
        if (!bgState && info.IsName(LetterWindow.LoopState))
        {
            data.gameScene?.DisactiveAddStoryBG();
            bgState = true;
        }
        return !info.IsTag(LetterWindow.EndTag);
    }

    /// <summary>
    /// The end callbacks run first, with the window still up. The base method logs an exception
    /// from them instead of passing it on, so the clean-up below still happens.
    /// </summary>
    public override void End()
    {
        base.End();
        if (window != null)
        {
            if (window.dialog != null) data.gameScene?.RemoveDialog(window.dialog);
            EngineObject.Destroy(window.GameObject);
            window = null;
        }
        var save = RecordServices.CurrentSaveData();
        // The tags are compared so that a saved track equal to the current one plays on without a
        // restart.
        if (save != null && data.soundBgm != null && (int)data.soundBgm.Tag != save.OptionData.BGMId)
        {
            data.soundBgm.SetTag((SoundInfo.BgmTag.Tag)save.OptionData.BGMId);
            data.soundBgm.Play();
        }
        // Begin switched the idle voice off whatever its state, so it returns only when the user's
        // option is on and the unlock key is held.
        if (data.idlingVoice != null && save?.OptionData.IdlingVoice == true
            && save.ProductData.HasItemUnlockKey(Kind.Function, IdlingVoiceKey))
        {
            data.idlingVoice.Enabled = true;
            data.idlingVoice.Init();
        }
    }
}
