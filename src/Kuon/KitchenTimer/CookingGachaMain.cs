using Kuon.Data.Master;
using Kuon.Engine.Core;
using Kuon.Frame.Skins;
using Kuon.Frame.Util;
using Kuon.Talk;
using Ident = Kuon.Data.Master.CharaInfo.Talk.Identifier;
using Key = Kuon.Data.Master.CookingGacha.TypeList.Key;
using Row = Kuon.Data.Master.CookingGacha.GachaParam;

namespace Kuon.KitchenTimer;

/// <summary>
/// The menu suggestion of the kitchen-timer screen: the user picks a kind of meal in a talk, Kuon draws a
/// main dish of that kind for the season, a side dish and a soup of its cuisine, says the menu, shows it on
/// the panel and offers to draw again.
/// </summary>
public sealed class CookingGachaMain : Component
{
    public const string TablePath = "Assets/CookingGacha";
    public const int KEY0 = 0, KEY1 = 1, KEY2 = 2, KEY_SEASON = 3;
    public const int SERIF_INTRO = 0, SERIF_REPORT = 1, SERIF_LAST = 2;
    /// <summary>At the last line, the choice that draws again.</summary>
    public const int ChoiceAgain = 1;
    /// <summary>An easy menu keeps its side dish up to this draw (0 to 99) and its soup above it.</summary>
    public const int OtegaruSideMax = 50;

    /// <summary>One drawn menu.</summary>
    public sealed class GachaReport
    {
        public Row? main;
        public Row? sub;
        public Row? soup;
    }

    public TalkManager? talkManager;
    public CookingMenuPanel? menupanel;
    /// <summary>The suggestion button's picture: while it shows the inactive one the button does nothing.</summary>
    public SkinImage? gachaSkinImage;

    private CookingGacha? gachadata;
    private readonly List<Row> atsui = new();
    private readonly List<Row> samui = new();
    private GachaReport? gachaReport;
    private bool gachaloop;
    private int choise_menu = -1;

    public IReadOnlyList<Row> Atsui => atsui;
    public IReadOnlyList<Row> Samui => samui;
    public GachaReport? Report => gachaReport;
    public int ChoiseMenu => choise_menu;
    /// <summary>The table has dishes to draw from.</summary>
    public bool HasDishes => gachadata is { GachaSheet.Param.Count: > 0 };

    protected internal override void Awake()
    {
        gachadata = MasterDataLoader.Load<CookingGacha>(TablePath);
        if (gachadata == null) Console.Error.WriteLine("The dish table " + TablePath + " is missing: the menu suggestion is off.");
        foreach (var row in Rows)
        {
            if (row.key.Count <= KEY_SEASON) continue;
            var season = row.key[KEY_SEASON];
            if (season is Key.nenju or Key.samui) samui.Add(row);
            if (season is Key.nenju or Key.atsui) atsui.Add(row);
        }
    }

    private IReadOnlyList<Row> Rows => gachadata?.GachaSheet.Param ?? [];

    /// <summary>A whole menu of a kind of meal (0 hearty, 1 low-calorie, 2 easy).</summary>
    public GachaReport getgacha(Key kind)
    {
        var report = new GachaReport { main = getgachaOne([kind, Key.syusai]) };
        if (report.main is { } main && main.key.Count > KEY1)
        {
            var cuisine = main.key[KEY1];
            report.sub = getgachaOne([kind, cuisine, Key.fukusai]);
            report.soup = getgachaOne([kind, cuisine, Key.soup]);
        }
        else
        {
            report.sub = getgachaOne([kind, Key.fukusai]);
            report.soup = getgachaOne([kind, Key.soup]);
        }
        return report;
    }

    /// <summary>
    /// A dish of this season carrying every key asked for; when none does, any dish of the whole sheet
    /// (so a menu is always complete); none only when the sheet is empty.
    /// </summary>
    public Row? getgachaOne(IReadOnlyList<Key> keys)
    {
        var rows = Rows;
        if (rows.Count == 0) return null;
        if (keys.Count == 0) return rows[RandomGen.Range(0, rows.Count)];
        // the season is read at each draw, so a screen left open across a month's end follows it
        int month = DateTimeEx.Today.Month;
        var list = month < 4 || month > 9 ? samui : atsui;
        var candidates = new List<Row>();
        foreach (var row in list)
        {
            if (row.key.Count == 0) continue;
            bool all = true;
            foreach (var k in keys)
                if (!row.key.Contains(k)) { all = false; break; }
            if (all) candidates.Add(row);
        }
        if (candidates.Count > 0) return candidates[RandomGen.Range(0, candidates.Count)];
        var fallback = rows[RandomGen.Range(0, rows.Count)];
        Debug.Log("献立: 条件に合う料理がないため全体から選択 " + string.Join(",", keys) + " -> " + fallback.name);
        return fallback;
    }

    /// <summary>The report line's three texts: the dishes in order, each with its punctuation, the unused ones empty.</summary>
    public static string[] MenuTexts(GachaReport report)
    {
        var texts = new[] { "", "", "" };
        texts[0] = (report.main?.name ?? "") + "、";
        int next = 1;
        if (report.sub != null) texts[next++] = report.sub.name + (report.soup != null ? "、" : "。");
        if (report.soup != null) texts[next] = report.soup.name + "。";
        return texts;
    }

    /// <summary>The suggestion button: Kuon asks which kind of meal.</summary>
    public void OnButtonClick()
    {
        if (ButtonInactive || !HasDishes) return;
        gachaReport = null;
        gachaloop = false;
        var talk = talkManager;
        if (talk == null) return;
        talk.Play(Ident.KitchenTimerGacha, SERIF_INTRO, false, ChoiseType, true, null);
        talk.TalkChoices?.AddCallback(i => choise_menu = i);
    }

    /// <summary>Draws a menu of the kind chosen last and has Kuon say it; then the panel shows it.</summary>
    public void ChoiseType()
    {
        if (DrawChosen() is not { } report) return;
        var texts = MenuTexts(report);
        if (talkManager == null) { ShowMenu(); return; }
        talkManager.Play(Ident.KitchenTimerGacha, SERIF_REPORT, false, ShowMenu, true, [texts[0], texts[1], texts[2]]);
    }

    /// <summary>Fills and opens the panel; the last line offers another draw of the same kind.</summary>
    public void ShowMenu()
    {
        if (gachaReport == null) return;
        menupanel?.SetMenuPanel(gachaReport);
        menupanel?.OpenMenuPanel();
        if (talkManager == null) return;
        talkManager.Play(Ident.KitchenTimerGacha, SERIF_LAST, false, null, true, null);
        talkManager.TalkChoices?.AddCallback(i => { if (i == ChoiceAgain) gachaloop = true; });
    }

    /// <summary>Draws the menu of the kind chosen last; a choice outside the three kinds draws nothing.</summary>
    private GachaReport? DrawChosen()
    {
        if (choise_menu is < 0 or > 2)
        {
            gachaReport = null;
            return null;
        }
        menupanel?.CloseMenuPanel();
        var report = getgacha((Key)choise_menu);
        if ((Key)choise_menu == Key.otegaru)
        {
            // an easy menu has one of the two
            if (RandomGen.Range(0, 100) > OtegaruSideMax) report.sub = null;
            else report.soup = null;
        }
        gachaReport = report;
        return report;
    }

    protected internal override void Update()
    {
        if (!gachaloop) return;
        gachaloop = false;
        ChoiseType();
    }

    /// <summary>The suggestion button's picture says it is off.</summary>
    private bool ButtonInactive => gachaSkinImage != null && gachaSkinImage.SpriteTag == SkinInfo.Types.Image.deactive_M;
}
