namespace Kuon.Data.Master;

/// <summary>The shop's products and its shelves.</summary>
public sealed class ProductInfo : MasterDataTable
{
    public Table TableSheet { get; init; } = new();
    public Types TypesSheet { get; init; } = new();

    public sealed class Table : MasterSheet<TableParam> { }

    public sealed class TableParam
    {
        public int id { get; init; }
        public string name { get; init; } = "";
        public string description { get; init; } = "";
        public int reactionId { get; init; }
        /// <summary>Empty = the icon of the single contained item.</summary>
        [MayBeAbsent] public string icon { get; init; } = "";
        public bool isLock { get; init; }
        /// <summary>Relation level from which an unlocked product is offered.</summary>
        public int unlockLevel { get; init; }
        /// <summary>The shelf (numbered apart from the clothes slot types).</summary>
        public ProductInfo.Types.Category type { get; init; }
        public int coin { get; init; }
        public int ticket { get; init; }
        public IReadOnlyList<ProductInfo.Item.Contains> containsType { get; init; } = [];
        public IReadOnlyList<int> containsId { get; init; } = [];
    }

    /// <summary>One shelf tab per row, in order, except the last row.</summary>
    public sealed class TypesParam
    {
        public string name { get; init; } = "";
    }

    public sealed class Types : MasterSheet<TypesParam>
    {
        public enum Category
        {
            Set = 0,
            Func = 1,
            Clothes = 2,
            HairStyle = 3,
            eye = 4,
            OverEye = 5,
            OnHead = 6,
            OnHair = 7,
            ear = 8,
            Tattoos = 9,
            neck = 10,
            arm = 11,
            tail = 12,
            other = 13,
            Skin = 14,
            Effect = 15,
            TouchEffect = 16,
            Voice = 17,
            Motion = 18,
            BGM = 19,
            Num = 20,
        }
    }

    public static class Item
    {
        /// <summary>The kinds of unlock keys of the inventory; <c>Num</c> is no kind.</summary>
        public enum Contains
        {
            Clothes = 0,
            Skin = 1,
            Function = 2,
            Motion = 3,
            Effect = 4,
            TouchEffect = 5,
            Num = 6,
        }
    }
}
