/*
 * Sets up a small shop for the tests, with real save, parser and dialog objects over tables made
 * in code. The constructor registers the product table, initialises the product data, writes
 * default progress, lets the test adjust the save and then wires dialog, character and voice
 * together. Building the parser comes last, because its listing depends on that save. Afterwards a
 * test changes balances or held keys, opens a product and answers the message, with the session
 * stepped frame by frame.
 */
using Kuon.Closet;
using Kuon.Data.Master;
using Kuon.Data.Records;
using Kuon.Engine.Animation;
using Kuon.Engine.Audio;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Dialogs;
using Kuon.Shop;
using Kuon.Tests.Alarm;
using Kuon.TestSupport;
using Category = Kuon.Data.Master.ProductInfo.Types.Category;
using FType = Kuon.Data.Master.FunctionInfo.Types.Type;
using Kind = Kuon.Data.Master.ProductInfo.Item.Contains;
using CType = Kuon.Data.Master.ClothesInfo.Types.Type;

namespace Kuon.Tests.Shop;

/// <summary>
/// The shop's rules on the real systems object with small tables of its own: the catalogue built from them,
/// the purchase dialog and the closet level with their dialogs under one canvas, a clock the test holds.
/// </summary>
public sealed class ShopRig : IDisposable
{
    /// <summary>
    /// A fixed moment keeps results independent of the machine's clock. It lies years after the
    /// 2020 dates that the listing tests set for themselves.
    /// </summary>
    public static readonly DateTime Start = new(2026, 5, 1, 12, 0, 0);

    /// <summary>
    /// Owns the session, save, log and clock that the other members reach through it, so disposing
    /// it is all the rig's own Dispose has to do.
    /// </summary>
    public AlarmRig App { get; }
    /// <summary>
    /// Exists from the start but is empty until BuildParser has run.
    /// </summary>
    public ShopParser Parser { get; } = new();
    public ShopPurchash Purchase { get; }
    public ShopClosetLevel Level { get; }
    public ShopLevelUpDialog LevelDialog { get; }
    public Animator Chara { get; }
    public AudioSource Voice { get; }
    public ProductInfo Products { get; }
    public ClosetInfo Levels { get; }

    public SaveData Save => App.Save;
    public LogCapture Log => App.Log;

    /// <summary>
    /// With build set to false the parser stays unbuilt, and the test must call BuildParser itself
    /// before it uses the parser or opens a product. That leaves room to change state which the
    /// build reads but the save doesn't hold.
    /// </summary>
    public ShopRig(IEnumerable<ProductInfo.TableParam>? products = null, ClosetInfo? levels = null, DateTime? now = null, Action<SaveData>? setup = null, bool build = true)
    {
        App = new AlarmRig(now ?? Start, start: false);
        Products = new ProductInfo { TableSheet = new ProductInfo.Table { Param = (products ?? []).ToList() } };
        // Without a table from the test there is a single closet level, reached with a count of 0.
        Levels = levels ?? new ClosetInfo { TableSheet = new ClosetInfo.Table { Param = [new() { level = 1, count = 0 }] } };
        // Registered under the product data's own asset path before Initialize runs, so that a
        // load from that path finds these rows.
        ExcelLoader.RegisterExcel(ProductData.ProductAssetPath, Products);
        Save.ProductData.Initialize();
        // Marks the extra tutorials as played so that no notice opens over the dialog under test.
        // A test that wants one removes its entry.
        foreach (var t in Enum.GetValues<TutorialInfo.Ex.TutoEx>()) Save.PlayedTutorialEx.Add((int)t);
        // Both levels start at 10, one short of the 11 that some products and notes ask for.
        Save.CharacterData.RelationLevel = 10;
        Save.CharacterData.NowRelationLevel = 10;
        // Runs after the defaults, so a test can override them, and before the parser is built, so
        // the first listing already reflects its changes.
        setup?.Invoke(Save);
        var canvas = GameObject.CreateUI("ShopCanvas");
        canvas.AddComponent<Canvas>();
        Purchase = ShopPurchash.Build(canvas.Transform);
        LevelDialog = ShopLevelUpDialog.Build(canvas.Transform);
        var charaGo = new GameObject("Chara");
        Chara = charaGo.AddComponent<Animator>(a => a.Controller = Controller());
        Voice = charaGo.AddComponent<AudioSource>();
        Level = canvas.AddComponent<ShopClosetLevel>(l => l.levelUpDialog = LevelDialog);
        var lip = charaGo.AddComponent<ClosetLipSync>(l => l.voiceAudio = Voice);
        // Ties the voice id played after a purchase to a clip name; the asset registered on the
        // next line under that same name is what gets loaded, so the two must match.
        lip.SetVoice(ShopPurchash.SuccessVoiceId, "thanks");
        Assets.Register("Sound/Voice/thanks", () => AudioClip.Create("thanks", 600, 1, 6000));
        Purchase.charaAnimator = Chara;
        Purchase.lipSync = lip;
        Purchase.closetLevel = Level;
        // One frame passes with everything wired up before the parser is handed to the dialog and
        // the closet level.
        App.Session.Step();
        if (build) BuildParser();
    }

    public void BuildParser()
    {
        // The parser is built first because both Init calls receive it. The product and level
        // tables are the rig's own, so rows found through Product are the same objects the parser
        // lists; the other tables are made anew on each call.
        Parser.Build(Clothes(), Products, Functions(), Motions(), Levels);
        Purchase.Init(Parser);
        Level.Init(Parser);
    }

    /// <summary>
    /// Declares only the two parameters the purchase sets on the character. No states are needed,
    /// since the tests read the integer back and don't watch an animation.
    /// </summary>
    private static AnimatorController Controller()
    {
        return new AnimatorController().Parameter(ShopPurchash.MotionParam, AnimatorParameterType.Int).Parameter(ShopPurchash.TalkTrigger, AnimatorParameterType.Trigger);
    }

    // ---- the tables ----------------------------------------------------------------------------------------

    public static ProductInfo.TableParam P(int id, Category type, int coin = 100, int ticket = 1, bool locked = false, int level = 1, string? name = null,
        params (Kind kind, int id)[] contents) => new()
    {
        id = id, name = name ?? "商品" + id, type = type, coin = coin, ticket = ticket, isLock = locked, unlockLevel = level,
        containsType = contents.Select(c => c.kind).ToList(), containsId = contents.Select(c => c.id).ToList(),
    };

    /// <summary>
    /// C and F make the pairs that P splits into its parallel lists of kinds and ids, which keeps
    /// the two lists the same length. A test that needs unequal lists has to fill a row by hand.
    /// </summary>
    public static (Kind, int) C(int id) => (Kind.Clothes, id);
    public static (Kind, int) F(int id) => (Kind.Function, id);

    /// <summary>Clothes by id: 11010 may be recoloured; 17010 is an earring, whose category reads "アクセサリー\n耳".</summary>
    public static readonly (int id, CType type, bool locked, bool color)[] ClothesRows =
    [
        (11010, CType.Clothes, false, true), (11020, CType.Clothes, true, false), (11340, CType.Clothes, false, false), (11350, CType.Clothes, false, false),
        (11480, CType.Clothes, false, false), (11575, CType.Clothes, true, false), (11585, CType.Clothes, true, false), (11665, CType.Clothes, true, false),
        (12010, CType.HairStyle, true, false), (12035, CType.HairStyle, true, false), (12055, CType.HairStyle, true, false),
        (15022, CType.OnHead, true, false), (17010, CType.ear, true, false), (19410, CType.other, true, false),
    ];

    public static ClothesInfo Clothes(IEnumerable<(int id, CType type, bool locked, bool color)>? rows = null)
    {
        // The position in this array becomes the type's number, so the order must follow the CType
        // values; moving a name would label clothes with the wrong category. The breaks inside
        // some names are deliberate, since the label tests depend on them.
        string[] names = ["服", "髪型", "瞳", "メガネ", "帽子", "髪飾り", "アクセサリー\n耳", "ペイント", "ネックレス", "ブレスレット", "しっぽ", "その他", "スキン", "エフェ\nクト", "タッチ", "ボイス"];
        return new ClothesInfo
        {
            TableSheet = new ClothesInfo.Table { Param = (rows ?? ClothesRows).Select(r => new ClothesInfo.TableParam { id = r.id, name = "服" + r.id, type = r.type, innerType = (ClothesInfo.InnerTypes.InnerType)(int)r.type, isLock = r.locked, colorChange = r.color }).ToList() },
            TypesSheet = new ClothesInfo.Types { Param = names.Select((n, i) => new ClothesInfo.TypesParam { Type = (CType)i, name = n }).ToList() },
        };
    }

    public static FunctionInfo Functions()
    {
        var rows = new List<FunctionInfo.TableParam>();
        // Names each function after its id, so 30010 becomes "機能30010" and a test can predict the
        // text.
        void Add(FType type, params int[] ids) => rows.AddRange(ids.Select(i => new FunctionInfo.TableParam { id = i, name = "機能" + i, type = type }));
        // The type given here decides the label. The type rows below carry only a name, so their
        // order has to match: personality, letter, function, story.
        Add(FType.Personal, 30000, 30010, 30020, 30030, 30040, 30050, 30060, 30070, 30080);
        Add(FType.Letter, 50010, 50020, 50030, 50040, 50050, 50060);
        Add(FType.Function, 60010, 60020, 80000, 80010, 80020, 80040, 80050, 85100, 100100);
        Add(FType.Story, 70010, 70020, 70030, 70040);
        return new FunctionInfo
        {
            TableSheet = new FunctionInfo.Table { Param = rows },
            TypesSheet = new FunctionInfo.Types { Param = [new() { name = "性格" }, new() { name = "手紙" }, new() { name = "機\n能" }, new() { name = "ストーリー" }] },
        };
    }

    public static MotionInfo Motions() => new() { TableSheet = new MotionInfo.Table { Param = [new() { id = 50010, name = "手をふる" }, new() { id = 50020, name = "ピース" }] } };

    // ---- driving -------------------------------------------------------------------------------------------

    public ProductInfo.TableParam Product(int id) => Products.TableSheet.Param.Single(p => p.id == id);

    /// <summary>
    /// The setter adds the difference, because the item data is changed by amounts: going from 300
    /// to 200 adds -100. Tickets work the same way.
    /// </summary>
    public int Coins { get => Save.ItemData.GetItemCount(ItemInfo.Item.ID.Coin); set => Save.ItemData.AddItem(ItemInfo.Item.ID.Coin, value - Coins); }
    public int Tickets { get => Save.ItemData.GetItemCount(ItemInfo.Item.ID.Ticket); set => Save.ItemData.AddItem(ItemInfo.Item.ID.Ticket, value - Tickets); }

    /// <summary>
    /// Writes to the save alone. The parser keeps the listing it built earlier, so a test that
    /// needs new states calls Reset on it afterwards.
    /// </summary>
    public void Hold(Kind kind, params int[] ids)
    {
        foreach (var id in ids) Save.ProductData.AddItemUnlockKey(kind, id);
    }

    public DateTime Now { get => App.Now; set => App.Now = value; }

    /// <summary>
    /// Product uses Single, so an id that is missing or appears twice in the table throws here. Two
    /// frames then pass before the caller looks at the dialog.
    /// </summary>
    public void Open(int productId)
    {
        Purchase.Purchase(Product(productId));
        App.Session.Step(2);
    }

    public bool DialogShowing => DialogSystem.Instance!.IsShowing;
    /// <summary>
    /// Reads the first text of the current dialog and throws when none is open, so check
    /// DialogShowing first.
    /// </summary>
    public string DialogText => DialogSystem.Instance!.CurrentDialog!.textsUi[0]!.Value;

    /// <summary>Taps the dialog's first button once it has opened and steps until it is gone.</summary>
    public void AnswerDialog()
    {
        // Waits at most 120 steps for a dialog that has buttons, so a message that never comes
        // fails with a clear text instead of hanging the test.
        Assert.True(App.Session.StepUntil(() => DialogSystem.Instance!.CurrentDialog is { } d && d.Buttons.Count > 0, 120), "no dialog to answer");
        // The buttons exist before the dialog has finished opening; these steps let it settle so
        // that the tap counts.
        App.Session.Step(20);
        Fingers.Tap(App.Session, DialogSystem.Instance!.CurrentDialog!.Buttons[0].GameObject);
        Assert.True(App.Session.StepUntil(() => !DialogSystem.Instance!.IsShowing, 120), "the dialog stays");
        // One more frame lets whatever was waiting for the dialog to close run before the caller's
        // checks.
        App.Session.Step();
    }

    public void Dispose() => App.Dispose();
}
