/*
 * Builds a small set of master tables in memory and registers them under the paths the game reads,
 * so wardrobe code can run on rows a test has chosen. The static helpers make single rows, and the
 * constructor gathers them into tables, filling in usual slots and seasons where none are given. A
 * test creates it before it uses Data and disposes it at the end, which also ends the records it
 * owns.
 */
using Kuon.Closet.Outfit;
using Kuon.Data.Master;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Tests.Data.Records;
using Category = Kuon.Data.Master.ClothesInfo.InnerTypes.Category;
using Color = Kuon.Data.Master.ClothesInfo.Parameter.Color;
using Genre = Kuon.Data.Master.ClothesInfo.Parameter.Genre;
using InnerType = Kuon.Data.Master.ClothesInfo.InnerTypes.InnerType;
using Season = Kuon.Data.Master.ClothesInfo.Parameter.Season;

namespace Kuon.Tests.Closet.Outfit;

/// <summary>
/// Live records (<see cref="RecordFixture"/>) with a small wardrobe and outfit table of the test's own, put where the
/// wardrobe reads them; the reference colours too when given.
/// </summary>
internal sealed class Wardrobe : IDisposable
{
    public RecordFixture Records { get; }
    public ClothesInfo Clothes { get; }
    public CoordinateInfo Coord { get; }

    /// <summary>
    /// Lists left out become empty arrays, not null, so readers can loop over them. By default an
    /// item is unlocked and usable both in the fashion show and for changing clothes.
    /// </summary>
    public static ClothesInfo.TableParam Item(int id, InnerType slot, Genre[]? genre = null, Color[]? color = null, Season[]? season = null,
        bool locked = false, bool show = true, bool okigae = true) => new()
    {
        id = id, name = "item" + id, innerType = slot, isLock = locked, useFashionShow = show, useOkigae = okigae,
        genre = genre ?? [], precolor = color ?? [], season = season ?? [],
    };

    public static ClothesInfo.InnerTypesParam Slot(InnerType slot, Category category, int importance) =>
        new() { InnerType = slot, Category = category, Importance = importance, InnerName = slot.ToString() };

    /// <summary>The usual slots: the three base ones, an ear accessory, paint and a mole as other accessories.</summary>
    public static readonly ClothesInfo.InnerTypesParam[] UsualSlots =
    [
        Slot(InnerType.Clothes, Category.Base, 10), Slot(InnerType.HairStyle, Category.Base, 9), Slot(InnerType.eye, Category.Base, 8),
        Slot(InnerType.OnHead, Category.Accessory, 6), Slot(InnerType.ear, Category.Accessory, 3),
        Slot(InnerType.Tattoos, Category.OtherAcce, 1), Slot(InnerType.mole, Category.OtherAcce, 1),
    ];

    /// <summary>
    /// Just the items are required. Without slots the UsualSlots are used, without levels the sheet
    /// is empty, and without seasons each month from 1 to 12 is Spring, so results do not hang on
    /// the date.
    /// </summary>
    public Wardrobe(IEnumerable<ClothesInfo.TableParam> items, IEnumerable<ClothesInfo.InnerTypesParam>? slots = null,
        IEnumerable<CoordinateInfo.CoordLevelParam>? levels = null, IEnumerable<CoordinateInfo.SeasonParam>? seasons = null,
        IEnumerable<PresetColorData.ColorData>? presets = null, DateTime? now = null)
    {
        Records = new RecordFixture(now);
        // Fixed, so that the local day and month are the same on machines in different time zones;
        // it is set once the records exist because the clock belongs to their session.
        Records.Session.Clock.Zone = TimeZoneInfo.FindSystemTimeZoneById("Asia/Tokyo");
        // Types are mapped to slots by number: up to the number of InnerType.other a type gets the
        // slot with its own number, and any higher one falls to other. A type numbered one above
        // other therefore also lands in other.
        Clothes = new ClothesInfo
        {
            TableSheet = new ClothesInfo.Table { Param = items.ToList() },
            InnerTypesSheet = new ClothesInfo.InnerTypes { Param = (slots ?? UsualSlots).ToList() },
            TypesSheet = new ClothesInfo.Types
            {
                Param = Enum.GetValues<ClothesInfo.Types.Type>().Select(t => new ClothesInfo.TypesParam
                {
                    Type = t, InnerType = (int)t <= (int)InnerType.other ? (InnerType)(int)t : InnerType.other,
                }).ToList(),
            },
        };
        Coord = new CoordinateInfo
        {
            CoordLevelSheet = new CoordinateInfo.CoordLevel { Param = (levels ?? []).ToList() },
            SeasonSheet = new CoordinateInfo.Season { Param = (seasons ?? Enumerable.Range(1, 12).Select(m => Month(m, Season.Spring))).ToList() },
        };
        ExcelLoader.RegisterExcel(ExcelLoader.ClothesInfoPath, Clothes);
        ExcelLoader.RegisterExcel(ExcelLoader.CoordinateInfoPath, Coord);
        // When null, nothing is registered and the reference colours stay as the session has them;
        // an empty sequence registers an empty table.
        if (presets != null)
        {
            var data = new PresetColorData(presets);
            // The factory hands out the same object on each call, so repeated loads share one
            // table.
            Assets.Register(PresetColorData.ResourcePath, () => data);
        }
    }

    public static CoordinateInfo.SeasonParam Month(int month, params Season[] seasons) => new() { Month = month, Season = seasons };

    public static CoordinateInfo.CoordLevelParam Level(int level, int exp, bool season = false, params string[] serif) =>
        new() { Level = level, Exp = exp, Season = season, LevelUpSerif = serif };

    /// <summary>
    /// Color here is the alias for the clothes' colour category, so the engine's colour has to be
    /// written with its full name.
    /// </summary>
    public static PresetColorData.ColorData Preset(Color category, float r, float g, float b) => new(category, new Kuon.Engine.Core.Color(r, g, b));

    /// <summary>
    /// Looked up on each access and not kept, so it follows the current instance.
    /// </summary>
    public ClothesData Data => ClothesData.Instance;

    public void Dispose()
    {
        // Runs whether or not presets were given, so it has to cope with a path that was not
        // registered.
        Assets.Unregister(PresetColorData.ResourcePath);
        Records.Dispose();
    }
}
