/*
 * Lists the selectable UI skins and names the slots that a skin fills. A DataParam row describes
 * the skin as an entry and points by path to its data asset. The pictures and colours are not in
 * the row: the Image and Color enums are the keys for them. StampInfo also uses Color, to tint its
 * lists, so a change to that enum reaches beyond skins.
 */
using Kuon.Engine.Core;
using Kuon.Engine.UI;

namespace Kuon.Data.Master;

/// <summary>The UI skins, and the picture and colour keys a skin defines.</summary>
public sealed class SkinInfo : MasterDataTable
{
    public Data DataSheet { get; init; } = new();

    public sealed class Data : MasterSheet<DataParam> { }

    public sealed class DataParam
    {
        public int id { get; init; }
        public string name { get; init; } = "";
        public string description { get; init; } = "";
        public int reactionId { get; init; }
        public bool isLock { get; init; }
        /// <summary>The skin's data asset, loaded as "UI/" + path.</summary>
        public string path { get; init; } = "";
        public string icon { get; init; } = "";
    }

    public static class Types
    {
        /// <summary>
        /// Keys run from 0 to 29 without a gap; append new ones, because inserting one in the
        /// middle would shift the numbers of those after it.
        /// </summary>
        public enum Image
        {
            Background_base = 0,
            Background_Deco_line = 1,
            Button_yes_L = 2,
            Button_yes_M = 3,
            Button_yes_S = 4,
            Button_no_L = 5,
            Button_no_M = 6,
            Button_no_S = 7,
            Button_uioff = 8,
            Button_choice = 9,
            Deco_side = 10,
            Deco_side_90 = 11,
            Header_base = 12,
            Menu_base = 13,
            deactive_S = 14,
            badge_New = 15,
            Exp_Badge_up = 16,
            Exp_Badge_cool = 17,
            Menu_Deco_movie = 18,
            Exp_base = 19,
            Exp_cool = 20,
            Menu_knob = 21,
            Dialog_base = 22,
            Dialog_Deco = 23,
            List_base = 24,
            Tab_base = 25,
            Tab_base_turn = 26,
            deactive_M = 27,
            Button_New_M = 28,
            Voice_choice = 29,
        }

        /// <summary>
        /// Numbered apart from Image, even where names agree: Background_base is 6 here and 0
        /// there, Menu_base 16 here and 13 there. A key of one enum must not be cast to the other.
        /// </summary>
        public enum Color
        {
            Yes_main = 0,
            Yes_sub = 1,
            No_main = 2,
            No_sub = 3,
            Deactive_main = 4,
            Deactive_sub = 5,
            Background_base = 6,
            New_main = 7,
            New_sub = 8,
            Warn_main = 9,
            Warn_sub = 10,
            Text_main = 11,
            Text_Time = 12,
            Text_bar = 13,
            Color_bar = 14,
            Color_deco = 15,
            Menu_base = 16,
            choice = 17,
            Window_main = 18,
            Window_sab = 19,
            Text_choice = 20,
            TimeScroll = 21,
        }
    }
}
