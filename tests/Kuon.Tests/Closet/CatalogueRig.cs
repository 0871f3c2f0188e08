/*
 * Sets up the closet's catalogue for tests: an AlarmRig supplies the save data, log, session and
 * systems, and a ClosetParser is filled from small tables made here. The constructor registers
 * replacement tables and edits the save before it initializes the skin and effect systems. A test
 * then calls Hold for the items it wants owned and Build to fill the parser, which stays unbuilt
 * until then. The static builders make the tables and can be used without a rig.
 */
using Kuon.Closet;
using Kuon.Data.Master;
using Kuon.Data.Records;
using Kuon.Engine.Content;
using Kuon.Frame.Effects;
using Kuon.Frame.Skins;
using Kuon.Tests.Alarm;
using Kuon.TestSupport;
using CType = Kuon.Data.Master.ClothesInfo.Types.Type;
using FType = Kuon.Data.Master.FunctionInfo.Types.Type;
using Inner = Kuon.Data.Master.ClothesInfo.InnerTypes.InnerType;
using Kind = Kuon.Data.Master.ProductInfo.Item.Contains;

namespace Kuon.Tests.Closet;

/// <summary>
/// The closet's catalogue on the real systems object with small tables of its own (clothes, levels, functions,
/// skins, effects, products) and a clock the test holds.
/// </summary>
public sealed class CatalogueRig : IDisposable
{
    /// <summary>
    /// Owned by this rig, which disposes of it; Save and Log are views of the same object, so a
    /// change through one is seen through the other.
    /// </summary>
    public AlarmRig App { get; }
    public ClosetParser Parser { get; } = new();
    public SaveData Save => App.Save;
    public LogCapture Log => App.Log;

    /// <summary>
    /// The index is the numeric value of the clothes type, as the type sheet below casts it, so the
    /// order must not change. The line break in the fifth name parts the accessory prefix from the
    /// name proper.
    /// </summary>
    public static readonly string[] TypeNames =
        ["服", "髪型", "瞳", "メガネ", "アクセサリー\n帽子", "髪飾り", "イヤリング", "ペイント", "ネックレス", "ブレスレット", "しっぽ", "その他", "スキン", "エフェクト", "タッチエフェクト", "ボイス"];

    /// <summary>
    /// The order is the point here: the app is made without starting, tables and save are put in
    /// place, one step is run, and then the systems are initialized. A table registered after that
    /// would come too late for their initialization. The clock starts at noon.
    /// </summary>
    public CatalogueRig(Action<SaveData>? setup = null, EffectInfo? effects = null, SkinInfo? skins = null, ProductInfo? products = null)
    {
        App = new AlarmRig(new DateTime(2026, 5, 1, 12, 0, 0), start: false);
        // A table left null is not registered, so whatever the app already provides under that
        // path stays in use.
        if (effects != null) Assets.Register(MasterDataTables.PathOf(typeof(EffectInfo)), () => effects);
        if (skins != null) Assets.Register(SkinSystem.InfoPath, () => skins);
        if (products != null) ExcelLoader.RegisterExcel(ProductData.ProductAssetPath, products);
        setup?.Invoke(Save);
        App.Session.Step();
        SkinSystem.Instance.Initialize();
        EffectSystem.Instance?.Initialize();
    }

    /// <summary>
    /// Tables left out are made anew on each call: the five base garments, levels 1 to 11 and the
    /// standard functions. With the default levels, level 1 needs 0 items, level 2 needs 4 and
    /// level 11 needs 40.
    /// </summary>
    public void Build(ClothesInfo? clothes = null, ClosetInfo? levels = null, FunctionInfo? functions = null) =>
        Parser.Build(clothes ?? Clothes(), levels ?? Levels(11), functions ?? Functions());

    /// <summary>
    /// Adds one unlock key per id to the save; with no ids it does nothing.
    /// </summary>
    public void Hold(Kind kind, params int[] ids)
    {
        foreach (var id in ids) Save.ProductData.AddItemUnlockKey(kind, id);
    }

    /// <summary>
    /// Without an inner type the slot is the type's number cast across, so pass one where the two
    /// enums differ. Row(15010, OnHead) gets the model "cloth_15010" and the icon "icon_15010". An
    /// empty model string is kept, since the fallback replaces null alone, and so makes a row
    /// without a model.
    /// </summary>
    public static ClothesInfo.TableParam Row(int id, CType type, bool locked = true, Inner? inner = null, int coin = 0, int sync = 0, int exp = 0, bool color = true, string? model = null) => new()
    {
        id = id, name = "服" + id, type = type, innerType = inner ?? (Inner)(int)type, isLock = locked, colorChange = color,
        model = model ?? "cloth_" + id, icon = "icon_" + id, coinBonus = coin, syncBonus = sync, expBonus = exp, r = 1, g = 1, b = 1, a = 1,
    };

    /// <summary>Three base items free to all, a locked dress, a hat whose type name carries the accessory prefix.</summary>
    public static ClothesInfo Clothes(params ClothesInfo.TableParam[] more) => new()
    {
        TableSheet = new ClothesInfo.Table
        {
            Param =
            [
                Row(11000, CType.Clothes, locked: false, color: false), Row(12000, CType.HairStyle, locked: false, color: false),
                Row(13000, CType.eye, locked: false, color: false), Row(11010, CType.Clothes, coin: 3), Row(15010, CType.OnHead),
                .. more,
            ],
        },
        TypesSheet = new ClothesInfo.Types { Param = TypeNames.Select((n, i) => new ClothesInfo.TypesParam { Type = (CType)i, name = n }).ToList() },
        InnerTypesSheet = new ClothesInfo.InnerTypes { Param = Enum.GetValues<Inner>().Select(t => new ClothesInfo.InnerTypesParam { InnerType = t, Category = (int)t < 3 ? ClothesInfo.InnerTypes.Category.Base : ClothesInfo.InnerTypes.Category.Accessory }).ToList() },
    };

    /// <summary>Levels 1 to <paramref name="max"/>, each needing 4 more items than the one before.</summary>
    public static ClosetInfo Levels(int max, Func<int, ClosetInfo.TableParam>? row = null) => new()
    {
        TableSheet = new ClosetInfo.Table { Param = Enumerable.Range(1, max).Select(l => row?.Invoke(l) ?? new ClosetInfo.TableParam { level = l, count = (l - 1) * 4 }).ToList() },
    };

    public static FunctionInfo Functions()
    {
        var rows = new List<FunctionInfo.TableParam>();
        // Appends in call order, deriving names, descriptions and icons from the id: 80000 gets
        // the icon "func_80000".
        void Add(FType type, params int[] ids) => rows.AddRange(ids.Select(i => new FunctionInfo.TableParam { id = i, name = "機能" + i, type = type, description = "説明" + i, icon = "func_" + i }));
        Add(FType.Personal, 30000, 30005, 30010, 30015, 30020, 30030, 30035, 30040, 30050, 30060, 30065, 30070, 30075, 30080, 30085);
        Add(FType.Letter, 50010, 50030);
        Add(FType.Function, 80000, 80010);
        return new FunctionInfo { TableSheet = new FunctionInfo.Table { Param = rows } };
    }

    /// <summary>
    /// Takes the first six home and four touch tags in the order of their values and leaves the
    /// first few unlocked. Effects(2, 1) leaves home effects 0 and 1 and touch effect 0 free and
    /// locks the rest; zero locks them all.
    /// </summary>
    public static EffectInfo Effects(int homeUsable, int touchUsable) => new()
    {
        DataSheet = new EffectInfo.Data
        {
            Param = Enum.GetValues<EffectInfo.Data.Tag>().Take(6).Select((t, i) => new EffectInfo.DataParam { id = t, name = "効果" + i, isLock = i >= homeUsable, icon = "effect_" + i }).ToList(),
        },
        TouchDataSheet = new EffectInfo.TouchData
        {
            Param = Enum.GetValues<EffectInfo.TouchData.Tag>().Take(4).Select((t, i) => new EffectInfo.TouchDataParam { id = t, name = "タッチ" + i, isLock = i >= touchUsable, icon = "touch_" + i }).ToList(),
        },
    };

    /// <summary>
    /// The rows keep the order given, and ids are not checked for duplicates.
    /// </summary>
    public static SkinInfo Skins(params (int id, bool locked)[] rows) => new()
    {
        DataSheet = new SkinInfo.Data { Param = rows.Select(r => new SkinInfo.DataParam { id = r.id, name = "スキン" + r.id, isLock = r.locked }).ToList() },
    };

    public void Dispose() => App.Dispose();
}
