/*
 * Holds three sheets of letter data, filled by the master data reader through the init setters,
 * with rows kept in file order. Title rows and album rows both refer to a tag from the one
 * enumeration here. A field without the may-be-absent mark must stand in each row, or the reader
 * reports it and the strict load yields no table.
 */
using Kuon.Frame.Pages;

namespace Kuon.Data.Master;

/// <summary>The letter of the last relation level, the letter titles and the album letters.</summary>
public sealed class LetterInfo : MasterDataTable
{
    public Page PageSheet { get; init; } = new();
    public LetterTitle LetterTitleSheet { get; init; } = new();
    public AlbumLetter AlbumLetterSheet { get; init; } = new();

    public sealed class Page : MasterSheet<PageParam> { }
    public sealed class LetterTitle : MasterSheet<LetterTitleParam> { }
    public sealed class AlbumLetter : MasterSheet<AlbumLetterParam> { }

    public sealed class PageParam
    {
        public string Content { get; init; } = "";
    }

    public sealed class LetterTitleParam
    {
        public LetterInfo.Tag.ID LetterTag { get; init; }
        public int needLevel { get; init; }
        /// <summary>The letter's function id.</summary>
        public int LetterID { get; init; }
        /// <summary>Empty = every personality, else comma-separated personality numbers.</summary>
        [MayBeAbsent] public string PersonalID { get; init; } = "";
        public string Content { get; init; } = "";
    }

    /// <summary>Row position = letter number in the album.</summary>
    public sealed class AlbumLetterParam
    {
        public LetterInfo.Tag.ID ID { get; init; }
        /// <summary>
        /// Left out of a row, this stays the empty text and no problem is reported.
        /// </summary>
        [MayBeAbsent] public string PersonalID { get; init; } = "";
        public string Content { get; init; } = "";
    }

    public static class Tag
    {
        /// <summary>
        /// The JSON gives a tag by member name, case included, so renaming a member makes the rows
        /// that use it unreadable.
        /// </summary>
        public enum ID
        {
            Level11 = 0,
            ForYou = 1,
            ForeverWithYou = 2,
            Developer01 = 3,
            Developer02 = 4,
            Developer03 = 5,
            Developer04 = 6,
            DearUser = 7,
            DearUserServant = 8,
            DearUserYandere = 9,
            DearUserBokutotu = 10,
        }
    }
}
