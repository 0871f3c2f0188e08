/*
 * Supplies the messages, titles and addresses of the data transfer and the terms. A Text.Label
 * value is the position of its row in TextSheet, so the enum and the sheet must keep the same
 * order and length. ErrorCode.Label numbers the failures a second time, with spaced codes that are
 * not row positions. The two enums are linked by name only.
 */
using Kuon.Engine.UI;

namespace Kuon.Data.Master;

/// <summary>Texts of the data transfer and the terms, one row per label.</summary>
public sealed class TransferInfo : MasterDataTable
{
    public Text TextSheet { get; init; } = new();

    /// <summary>Row index = label.</summary>
    public sealed class TextParam
    {
        /// <summary>The message; in the url_ rows the address that is opened.</summary>
        public string Text { get; init; } = "";
        [MayBeAbsent] public string LinkText { get; init; } = "";
        /// <summary>
        /// May be left out together with LinkText, in which case both are empty strings, not null.
        /// The url_ rows keep their address in Text instead.
        /// </summary>
        [MayBeAbsent] public string LinkUrl { get; init; } = "";
    }

    public sealed class Text : MasterSheet<TextParam>
    {
        /// <summary>
        /// Values 0 to 45 call for 46 rows. Append new labels at the end, since an inserted one
        /// would make the later labels show their neighbours' texts. The error labels are not one
        /// range: they are 1 to 24 and also 45, so a range check would miss error_TooManyAttempts.
        /// </summary>
        public enum Label
        {
            success = 0,
            error_Initialize = 1,
            error_General = 2,
            error_NoConnection = 3,
            error_TaskException = 4,
            error_TaskNotCompleted = 5,
            error_Timeout = 6,
            error_Permission = 7,
            error_GenerateHandoverIdFailed = 8,
            error_HandoverKeyNotFound = 9,
            error_AlreadyExistsUserData = 10,
            error_LocalUserdataNotExists = 11,
            error_IllegalUserdata = 12,
            error_PasswordNotFound = 13,
            error_UserdataNotFound = 14,
            error_IllegalPassword = 15,
            error_IllegalMetadata = 16,
            error_CantGetServerTime = 17,
            error_Unknown = 18,
            error_Password = 19,
            error_IllegalUserId = 20,
            error_RestoreUserdata = 21,
            error_AlreadyComplete = 22,
            error_ExpiredData = 23,
            error_UnsupportedVersion = 24,
            text_relation = 25,
            text_start = 26,
            text_disagree = 27,
            title_1 = 28,
            last_message = 29,
            name_check_src = 30,
            upload_end = 31,
            text_complete = 32,
            text_uncomplete = 33,
            text_uncomplete_late = 34,
            text_userdata_lost = 35,
            text_illegal_guid = 36,
            text_retry = 37,
            text_error = 38,
            terms_trans_src = 39,
            terms_trans_dst = 40,
            terms_new = 41,
            terms_option = 42,
            url_start = 43,
            url_privacypolicy = 44,
            error_TooManyAttempts = 45,
        }
    }

    public static class ErrorCode
    {
        /// <summary>
        /// Each code has a text label of the same name with the prefix error_: Timeout is 3030 here
        /// and row 6 there. The reverse does not hold: error_Unknown, for one, has no code. No
        /// member is 0, so an unset value matches none of them.
        /// </summary>
        public enum Label
        {
            Initialize = 1000,
            General = 2000,
            NoConnection = 3000,
            TaskException = 3010,
            TaskNotCompleted = 3020,
            Timeout = 3030,
            Permission = 4000,
            GenerateHandoverIdFailed = 5000,
            HandoverKeyNotFound = 5010,
            AlreadyExistsUserData = 5020,
            LocalUserdataNotExists = 6000,
            IllegalUserId = 6110,
            IllegalUserdata = 7000,
            PasswordNotFound = 7010,
            UserdataNotFound = 7020,
            IllegalPassword = 7030,
            IllegalMetadata = 7040,
            CantGetServerTime = 7050,
            TooManyAttempts = 7060,
        }
    }
}
