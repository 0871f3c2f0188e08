/*
 * Describes the wearable items as data: the items themselves, the slots they occupy and the finer
 * inner slots, one sheet for each. An item names its slot through two enums, and the number of an
 * enum value is also the row index in the matching slot sheet. Enum, row order and row count
 * therefore have to change together, which ContentCheck verifies when it goes over a pack. Nothing
 * is computed here; the values arrive through init setters and stay fixed afterwards.
 */
using Kuon.Engine.Core;

namespace Kuon.Data.Master;

/// <summary>Every wearable item, the slot types and the inner slots.</summary>
public sealed class ClothesInfo : MasterDataTable
{
    public Table TableSheet { get; init; } = new();
    public Types TypesSheet { get; init; } = new();
    public InnerTypes InnerTypesSheet { get; init; } = new();

    public sealed class Table : MasterSheet<TableParam> { }

    public sealed class TableParam
    {
        /// <summary>
        /// Unique across the sheet. ContentCheck also needs certain ids to exist, among them 11000,
        /// 12000 and 13000, so removing one of those rows is reported.
        /// </summary>
        public int id { get; init; }
        public string name { get; init; } = "";
        public string description { get; init; } = "";
        /// <summary>
        /// A row index into the Reaction sheet of ReactionInfo, not an id: with 10 reactions there,
        /// 10 is already out of range.
        /// </summary>
        public int reactionId { get; init; }
        public bool isLock { get; init; }
        /// <summary>
        /// Cast to int, this is the row of the Types sheet that describes the slot: an item of type
        /// Skin belongs to row 12.
        /// </summary>
        public ClothesInfo.Types.Type type { get; init; }
        public ClothesInfo.InnerTypes.InnerType innerType { get; init; }
        public string model { get; init; } = "";
        /// <summary>
        /// The only column of this row marked MayBeAbsent; its initial value is the empty string,
        /// not null.
        /// </summary>
        [MayBeAbsent] public string texture { get; init; } = "";
        public float r { get; init; }
        public float g { get; init; }
        public float b { get; init; }
        public float a { get; init; }
        public bool colorChange { get; init; }
        public string icon { get; init; } = "";
        public int coinBonus { get; init; }
        public int syncBonus { get; init; }
        public int expBonus { get; init; }
        public bool useFashionShow { get; init; }
        public bool useOkigae { get; init; }
        /// <summary>
        /// A list, as are genre and precolor, so one item can carry several values; it starts empty
        /// rather than null.
        /// </summary>
        public IReadOnlyList<Parameter.Season> season { get; init; } = [];
        public IReadOnlyList<Parameter.Genre> genre { get; init; } = [];
        public IReadOnlyList<Parameter.Color> precolor { get; init; } = [];
    }

    /// <summary>Row index = slot type.</summary>
    public sealed class TypesParam
    {
        /// <summary>
        /// Must equal the index of its own row. Swapping two rows leaves the count right but makes
        /// a lookup by slot number return the wrong slot.
        /// </summary>
        public ClothesInfo.Types.Type Type { get; init; }
        public ClothesInfo.InnerTypes.InnerType InnerType { get; init; }
        public string name { get; init; } = "";
        public ClothesInfo.InnerTypes.Category Category { get; init; }
        public int Importance { get; init; }
        public string InnerName { get; init; } = "";
    }

    /// <summary>Row index = inner slot.</summary>
    public sealed class InnerTypesParam
    {
        /// <summary>
        /// Follows the same rule as the Type column of TypesParam: row 12 has to hold back, the
        /// value numbered 12.
        /// </summary>
        public ClothesInfo.InnerTypes.InnerType InnerType { get; init; }
        public ClothesInfo.InnerTypes.Category Category { get; init; }
        public int Importance { get; init; }
        public string InnerName { get; init; } = "";
    }

    public sealed class Types : MasterSheet<TypesParam>
    {
        /// <summary>The slot an item occupies (numbered apart from the shop's shelves).</summary>
        public enum Type
        {
            /// <summary>
            /// The numbers run from 0 to 15 without a gap, and ContentCheck expects as many rows in
            /// the Types sheet as there are names here. A new slot needs the next number and a row
            /// at that index.
            /// </summary>
            Clothes = 0,
            HairStyle = 1,
            eye = 2,
            OverEye = 3,
            OnHead = 4,
            OnHair = 5,
            ear = 6,
            Tattoos = 7,
            neck = 8,
            arm = 9,
            tail = 10,
            other = 11,
            Skin = 12,
            Effect = 13,
            TouchEffect = 14,
            Voice = 15,
        }

        /// <summary>
        /// Repeats the names and numbers of InnerTypes.InnerType but is a different type to the
        /// compiler; the row classes use the other one. Up to 11 the numbers agree with Type above,
        /// then they part: 12 is Skin there and back here.
        /// </summary>
        public enum InnerType
        {
            Clothes = 0,
            HairStyle = 1,
            eye = 2,
            OverEye = 3,
            OnHead = 4,
            OnHair = 5,
            ear = 6,
            Tattoos = 7,
            neck = 8,
            arm = 9,
            tail = 10,
            other = 11,
            back = 12,
            ring = 13,
            ring02 = 14,
            ear02 = 15,
            facering = 16,
            mole = 17,
            hairclip = 18,
            gasmask = 19,
            broach = 20,
            strawhat = 21,
        }

        /// <summary>
        /// Also a twin of the enum in InnerTypes; the Category columns of both slot sheets are
        /// declared with that one.
        /// </summary>
        public enum Category
        {
            Base = 0,
            Accessory = 1,
            OtherAcce = 2,
            None = 3,
        }
    }

    public sealed class InnerTypes : MasterSheet<InnerTypesParam>
    {
        /// <summary>
        /// This is the enum that item and slot rows use. Its 22 values, 0 to 21, call for 22 rows
        /// in the InnerTypes sheet, in the same order.
        /// </summary>
        public enum InnerType
        {
            Clothes = 0,
            HairStyle = 1,
            eye = 2,
            OverEye = 3,
            OnHead = 4,
            OnHair = 5,
            ear = 6,
            Tattoos = 7,
            neck = 8,
            arm = 9,
            tail = 10,
            other = 11,
            back = 12,
            ring = 13,
            ring02 = 14,
            ear02 = 15,
            facering = 16,
            mole = 17,
            hairclip = 18,
            gasmask = 19,
            broach = 20,
            strawhat = 21,
        }

        public enum Category
        {
            Base = 0,
            Accessory = 1,
            OtherAcce = 2,
            None = 3,
        }
    }

    public static class Parameter
    {
        /// <summary>
        /// Num is 6 because six values, None to Winter, stand before it. The dummy values go on
        /// after it from 7 to 16, so counting the enum's members gives 17, not Num.
        /// </summary>
        public enum Season
        {
            None = 0,
            All = 1,
            Spring = 2,
            Summer = 3,
            Fall = 4,
            Winter = 5,
            Num = 6,
            dummy1 = 7,
            dummy2 = 8,
            dummy3 = 9,
            dummy4 = 10,
            dummy5 = 11,
            dummy6 = 12,
            dummy7 = 13,
            dummy8 = 14,
            dummy9 = 15,
            dummy10 = 16,
        }

        /// <summary>
        /// Num equals the 15 values before it, so it has to move up when a genre is added in front
        /// of it.
        /// </summary>
        public enum Genre
        {
            None = 0,
            All = 1,
            Casual = 2,
            Formal = 3,
            Rough = 4,
            Simple = 5,
            Beautiful = 6,
            Chic = 7,
            Sporty = 8,
            Street = 9,
            Wild = 10,
            Cute = 11,
            Wa = 12,
            Cyber = 13,
            Special = 14,
            Num = 15,
        }

        /// <summary>
        /// Num equals the 16 values before it, None to Orange, and is a count rather than a colour.
        /// </summary>
        public enum Color
        {
            None = 0,
            All = 1,
            Red = 2,
            Blue = 3,
            Yellow = 4,
            White = 5,
            Black = 6,
            Purple = 7,
            Pink = 8,
            NavyBlue = 9,
            Brown = 10,
            LightBlue = 11,
            Green = 12,
            Gray = 13,
            Gold = 14,
            Orange = 15,
            Num = 16,
        }
    }
}
