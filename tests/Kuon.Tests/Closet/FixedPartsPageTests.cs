/*
 * Checks the page on which worn parts are fixed so that dressing leaves them alone. Home builds a
 * home scene from a prepared save, Open shows the page and lets it slide in, and Row finds the
 * switch of a slot. Said and Answer then handle the dialogs that deciding or leaving brings up.
 * What counts in the end is FixParts in the save: it changes on a successful decision, while a
 * refusal or leaving without saving keeps it as it was.
 */
using Kuon.Closet;
using Kuon.Closet.Outfit;
using Kuon.Data.Records;
using Kuon.Engine.Platform;
using Kuon.Engine.UI;
using Kuon.Frame.Dialogs;
using Kuon.Tests.Home;
using Kuon.TestSupport;
using InnerType = Kuon.Data.Master.ClothesInfo.InnerTypes.InnerType;

namespace Kuon.Tests.Closet;

/// <summary>
/// The fixed-parts page in the home: rows for what she wears, the always-fixed ring, the refusal to fix everything,
/// saving, and leaving with or without changes.
/// </summary>
public class FixedPartsPageTests
{
    // her own dress, hair and eyes, a hat, and the wedding ring
    private const int Dress = 11010, Ring = 19120;
    /// <summary>
    /// One garment per slot, so each gives a row of its own. Nothing is worn at the neck, which a
    /// later test relies on.
    /// </summary>
    private static readonly List<int> Worn = [Dress, 12010, 13010, 15010, Ring];

    /// <summary>
    /// The list is copied because Worn is shared by the tests; a save holding the same list could
    /// change it for the others. Fixed slots are added before the home is built.
    /// </summary>
    private static HomeHarness Home(List<int>? worn = null, List<InnerType>? fixedSlots = null) => HomeConciergeTests.At(11, d =>
    {
        d.CharacterData.ClothesIds = (worn ?? Worn).ToList();
        if (fixedSlots != null) d.CharacterData.OkigaeData.FixParts.AddRange(fixedSlots);
    });

    private static CommitmentSetting Open(HomeHarness h)
    {
        var page = h.Scene.conciergeManager!.commitPage!;
        page.Enable(null);
        h.Session.Step(30); // slid in and laid out
        Assert.True(page.GameObject.ActiveInHierarchy);
        return page;
    }

    /// <summary>
    /// Single also fails when a slot has two rows, so each lookup checks that its row is unique.
    /// </summary>
    private static CommitmentItem Row(CommitmentSetting page, InnerType slot) => page.Items.Single(i => i.Param.Slot == slot);

    private static (string Text, string[] Buttons) Dialog(HomeHarness h)
    {
        Assert.True(h.Session.StepUntil(() => DialogSystem.Instance!.CurrentDialog != null, 60), "no dialog is open");
        var ui = DialogSystem.Instance!.CurrentDialog!;
        // Only the first LastButtonCount entries are read, since Buttons may hold more than the
        // current dialog uses.
        return (ui.textsUi[0]!.Value, ui.Buttons.Take(ui.LastButtonCount).Select(b => b.GetComponentInChildren<Text>()?.Value ?? "").ToArray());
    }

    private static void Said(HomeHarness h, string text, params string[] buttons)
    {
        var (shown, labels) = Dialog(h);
        Assert.Equal(text, shown);
        Assert.Equal(buttons, labels);
    }

    private static void Answer(HomeHarness h, int button)
    {
        h.Session.Step(20);
        Fingers.Tap(h.Session, DialogSystem.Instance!.CurrentDialog!.Buttons[button].GameObject);
        // Waits until no dialog is showing, so this suits only answers that do not open another
        // one.
        Assert.True(h.Session.StepUntil(() => !DialogSystem.Instance!.IsShowing, 120), "the dialog stays");
        h.Session.Step();
    }

    [Fact]
    public void Rows_follow_the_worn_slots_base_parts_first_and_the_ring_is_locked_on()
    {
        using var h = Home();
        var page = Open(h);
        var slots = ClothesDataSlots(Worn);
        // Rows are in the order of the slot enum. That order also splits them: slots up to and
        // including eye go under the upper parent, later ones under the lower.
        Assert.Equal(slots, page.Items.Select(i => i.Param.Slot));
        Assert.All(page.Items.Where(i => i.Param.Slot <= InnerType.eye), i => Assert.Same(page.upperParent, i.Transform.Parent));
        Assert.All(page.Items.Where(i => i.Param.Slot > InnerType.eye), i => Assert.Same(page.lowerParent, i.Transform.Parent));
        var ring = Row(page, InnerType.ring);
        Assert.EndsWith("\n<color=#EA4681FF>※解除不可", ring.title!.Value);
        Assert.True(ring.GetToggle());
        // A tap on the ring's switch must have no effect; it stays on.
        Fingers.Tap(h.Session, ring.toggle!.GameObject);
        Assert.True(ring.GetToggle());
        // the ring alone is no change: back closes at once
        page.OnBack();
        Assert.False(page.IsOpen);
        Assert.False(DialogSystem.Instance!.IsShowing);
        // the slot names come from the slot sheet
        Assert.Equal(ClothesData.Instance.ClothesInfo.InnerTypesSheet.Param[(int)InnerType.OnHead].InnerName, Row(Open(h), InnerType.OnHead).buttonName[0]!.Value);
    }

    /// <summary>
    /// Works out the expected rows from the clothes data: one entry per slot, even if two garments
    /// share it, sorted by enum value. An id without a slot would throw.
    /// </summary>
    private static List<InnerType> ClothesDataSlots(IEnumerable<int> ids) =>
        ids.Select(id => ClothesData.Instance.GetInnerType(id)!.Value).Distinct().Order().ToList();

    /// <summary>
    /// The hat is tapped before the hair, yet the hair is stored first because the list follows the
    /// rows. The ring is saved along with them although nobody tapped it.
    /// </summary>
    [Fact]
    public void A_tapped_switch_is_saved_in_row_order_and_said()
    {
        using var h = Home();
        var page = Open(h);
        Fingers.Tap(h.Session, Row(page, InnerType.OnHead).toggle!.GameObject);
        Fingers.Tap(h.Session, Row(page, InnerType.HairStyle).toggle!.GameObject);
        Assert.True(Row(page, InnerType.OnHead).onFace!.ActiveSelf);
        page.OnDecision();
        Said(h, "設定を保存しました", "OK");
        Assert.Equal([InnerType.HairStyle, InnerType.OnHead, InnerType.ring], HomeHarness.Save.CharacterData.OkigaeData.FixParts);
        Answer(h, 0);
        Assert.False(page.IsOpen);
        // Writing to disk lags behind the change in memory, so the file is read again until it
        // holds the same list.
        Assert.True(h.Rig.StepUntilWritten(() => h.Rig.ReadSaveData().CharacterData.OkigaeData.FixParts.SequenceEqual([InnerType.HairStyle, InnerType.OnHead, InnerType.ring])),
            "the fixed parts are not on disk");
    }

    [Fact]
    public void Fixing_every_slot_that_could_change_is_refused_and_nothing_is_saved()
    {
        using var h = Home();
        // one worn item in every slot situation dressing could change, by what this save owns
        var data = ClothesData.Instance;
        data.InitializeInnerTypeItems(true);
        // Takes the first item of each slot that has any. Wearing these gives a row to every slot
        // that dressing could change, which the refusal needs.
        var worn = Enum.GetValues<InnerType>().Select(s => data.GetItemList(s)).Where(l => l.Length > 0).Select(l => l[0].id).ToList();
        Assert.True(worn.Count >= 3, "the sample wardrobe offers too little to dress in");
        if (!worn.Contains(Ring)) worn.Add(Ring);
        // Must come before Open, as the rows follow what is worn when the page is shown.
        HomeHarness.Save.CharacterData.ClothesIds = worn;
        var page = Open(h);
        foreach (var item in page.Items) item.toggle!.IsOn = true;
        page.OnDecision();
        Said(h, "全ての部位を\n固定することはできません", "OK");
        Answer(h, 0);
        Assert.True(page.IsOpen);
        // Not even the ring is stored after a refusal. Freeing a single other slot is then enough
        // for the decision to go through.
        Assert.Empty(HomeHarness.Save.CharacterData.OkigaeData.FixParts);
        // one switched off again: saved
        page.Items.First(i => i.Param.Slot != InnerType.ring).toggle!.IsOn = false;
        page.OnDecision();
        Assert.Equal("設定を保存しました", Dialog(h).Text);
    }

    /// <summary>
    /// The first answer, "いいえ", keeps the page and its change; the second, "はい", closes it and the
    /// change is lost, leaving FixParts empty.
    /// </summary>
    [Fact]
    public void Leaving_after_a_change_asks_and_no_keeps_the_page()
    {
        using var h = Home();
        var page = Open(h);
        Fingers.Tap(h.Session, Row(page, InnerType.eye).toggle!.GameObject);
        page.OnBack();
        Said(h, "設定が変更されています<br>保存せずに画面を移動しますか？", "はい", "いいえ");
        Answer(h, 1);
        Assert.True(page.IsOpen);
        page.OnBack();
        Dialog(h);
        Answer(h, 0);
        Assert.False(page.IsOpen);
        Assert.Empty(HomeHarness.Save.CharacterData.OkigaeData.FixParts);
    }

    /// <summary>
    /// The neck is fixed in the save but nothing is worn there. Deciding stores only slots that
    /// have a row, so the neck drops out and the ring remains; that difference is why the untouched
    /// page already counts as changed.
    /// </summary>
    [Fact]
    public void A_slot_fixed_earlier_but_no_longer_worn_has_no_row_counts_as_a_change_and_goes_on_deciding()
    {
        using var h = Home(fixedSlots: [InnerType.neck, InnerType.ring]);
        var page = Open(h);
        Assert.DoesNotContain(page.Items, i => i.Param.Slot == InnerType.neck);
        Assert.True(page.CheckChangeFixParts());
        page.OnDecision();
        Dialog(h);
        Answer(h, 0);
        Assert.Equal([InnerType.ring], HomeHarness.Save.CharacterData.OkigaeData.FixParts);
    }

    [Fact]
    public void The_back_key_goes_back_from_the_page_without_asking_to_quit()
    {
        using var h = Home();
        var page = Open(h);
        // One press must close the page and go no further. The second press meets the bare home
        // and does ask to quit, which proves that the key still reaches it.
        Fingers.Back(h.Session);
        h.Session.Step(2);
        Assert.False(page.IsOpen);
        Assert.False(DialogSystem.Instance!.IsShowing, "the back key also asked to quit the app");
        Fingers.Back(h.Session, Key.Backspace);
        h.Session.Step(2);
        Assert.True(DialogSystem.Instance!.IsShowing, "on the bare home the back key asks to quit");
    }

    /// <summary>
    /// The note moves to a new line, and a half-width opening bracket becomes full-width while the
    /// closing one stays: "(白)" turns into "（白)". With two notes only the last moves, so "(夏)"
    /// remains on the first line. A name without brackets is returned unchanged.
    /// </summary>
    [Theory]
    [InlineData("ワンピース(白)", "ワンピース\n（白)")]
    [InlineData("ワンピース（白）", "ワンピース\n（白）")]
    [InlineData("帽子(夏)（冬）", "帽子(夏)\n（冬）")]
    [InlineData("リボン", "リボン")]
    public void A_parenthesised_note_goes_to_a_second_line(string name, string shown) =>
        Assert.Equal(shown, CommitmentItem.TwoLineName(name));
}
