/*
 * Holds the numbers and member lists of the master data enumerations steady, since a member
 * inserted or moved in the middle would change what existing numbers mean. One theory fixes chosen
 * members to exact values, another checks that position enumerations have no gaps, and the
 * remaining tests compare enumerations that are declared twice. When one of these fails, existing
 * data has to be considered before the expected value is changed.
 */
using System.Runtime.CompilerServices;
using Kuon.Data.Master;
using Kuon.Engine.Core;
using Kuon.Engine.Platform;
using Kuon.Engine.UI;

namespace Kuon.Tests.Data.Master;

/// <summary>Identifiers that stored data and content depend on, where the numbering has traps.</summary>
public class MasterEnumerationTests
{
    /// <summary>Rows named by the member as written, so two names of one value are two cases, not one dropped as a duplicate.</summary>
    public sealed class NamedValues : TheoryData<string, Enum, int>
    {
        /// <summary>
        /// Lets an entry below give only the value and its number. The compiler fills member with
        /// the source text of the first argument, such as EffectInfo.Data.Tag.Ex09, and the call
        /// passes it on as the first column of the row.
        /// </summary>
        public void Add(Enum value, int expected, [CallerArgumentExpression(nameof(value))] string member = "") => Add(member, value, expected);
    }

    /// <summary>
    /// Many entries sit where numbering ends, jumps or collides. Num at 165 follows
    /// PersonalityComment at 164, so a member added before it shows up at once; the effect tags
    /// Default and Ex01 are one apart, 90171 and 90172, while Lilac shares 90180 with Ex09.
    /// </summary>
    public static NamedValues Values => new()
    {
        { CharaInfo.Talk.Identifier.Main, 0 },
        { CharaInfo.Talk.Identifier.NoReaction, 31 },
        { CharaInfo.Talk.Identifier.VoiceReco_Tap, 127 },
        { CharaInfo.Talk.Identifier.Voice_AssistantCallB_Home_Cooltime, 162 },
        { CharaInfo.Talk.Identifier.PersonalityComment, 164 },
        { CharaInfo.Talk.Identifier.Num, 165 },
        { CharaInfo.Talk.Event.Birthday, 2001 },
        { CharaInfo.Personality.PersonalId.Count, 9 },
        // the same slot is numbered differently by the clothes types and the shop's shelves
        { ClothesInfo.Types.Type.Clothes, 0 },
        { ProductInfo.Types.Category.Clothes, 2 },
        { ProductInfo.Types.Category.BGM, 19 },
        { ClothesInfo.InnerTypes.InnerType.strawhat, 21 },
        { ClothesInfo.Parameter.Season.dummy10, 16 },
        { ProductInfo.Item.Contains.Num, 6 },
        // effect tags do not all step by 10; two names share one value
        { EffectInfo.Data.Tag.Lilac, 90180 },
        { EffectInfo.Data.Tag.Ex09, 90180 },
        { EffectInfo.Data.Tag.Default, 90171 },
        { EffectInfo.Data.Tag.Ex01, 90172 },
        { EffectInfo.TouchData.Tag.Ex09, 95090 },
        { SoundInfo.BgmTag.Tag.None, -1 },
        { SoundInfo.SeTag.Tag.HighTouchBokutotuEX, 15 },
        { TutorialInfo.Ex.TutoEx.TrendItem, 110 },
        { TutorialInfo.UnLockTip.TutoEx.Level11, 19 },
        { TutorialInfo.TipPages.TipsPage.Lottery_2, 1 },
        { TutorialInfo.TipPages.TipsPage.Alarm_1, 2 },
        { TutorialInfo.TipPages.TipsPage.TrendItem_1, 234 },
        { TransferInfo.Text.Label.url_privacypolicy, 44 },
        { TransferInfo.Text.Label.error_TooManyAttempts, 45 },
        { TransferInfo.ErrorCode.Label.TooManyAttempts, 7060 },
        { TransferInfo.ErrorCode.Label.Timeout, 3030 },
        { ConciergeInfo.FuncList.Key.FUNC_OKIGAE_DIALOG, 33 },
        { ConciergeInfo.Talk.Key.VOICE_WEATHER_END, 64 },
        { SkinInfo.Types.Image.Voice_choice, 29 },
        { SkinInfo.Types.Color.TimeScroll, 21 },
        { WeatherInfo.Type.StateType.AllType, 90 },
        { WeatherInfo.Type.StateType.Normal, 98 },
        { WeatherInfo.Type.StateType.Time_21_24, 114 },
        { WeatherInfo.Category.CategoryType.CurrentTime, 28 },
        { WeatherInfo.Numeric.NumericValue.CurrentWindSpeed, 14 },
        { ReminiscenceInfo.Tag.categoryTag.VoiceTraining6, 15 },
        { LetterInfo.Tag.ID.DearUserBokutotu, 10 },
        { RelationInfo.Relation.Level.Max, 11 },
        { RelationInfo.Talk.Level.AddMax, 7 },
        { ClosetInfo.Color.Value.Memory, 5000 },
        { ItemInfo.Item.ID.FavoriteEx, 5 },
    };

    /// <summary>
    /// The number is checked first, then the name. The text after the last dot is cut out, so
    /// ItemInfo.Item.ID.FavoriteEx becomes FavoriteEx, and parsing it must give the same value
    /// back. This also works for two names of one value, as either parses to that value.
    /// </summary>
    [Theory]
    [MemberData(nameof(Values))]
    public void Enumeration_values_are_fixed(string member, Enum value, int expected)
    {
        Assert.Equal(expected, Convert.ToInt32(value));
        // the row's name is a name of that value
        Assert.Equal(value, Enum.Parse(value.GetType(), member[(member.LastIndexOf('.') + 1)..]));
    }

    /// <summary>
    /// The count is one more than the highest value: 166 talk identifiers run from 0 to 165. A
    /// member added at the end needs its count raised here.
    /// </summary>
    [Theory]
    [InlineData(typeof(CharaInfo.Talk.Identifier), 166)]
    [InlineData(typeof(TutorialInfo.Ex.TutoEx), 111)]
    [InlineData(typeof(TutorialInfo.TipPages.TipsPage), 235)]
    [InlineData(typeof(TransferInfo.Text.Label), 46)]
    [InlineData(typeof(WeatherInfo.Type.StateType), 115)]
    [InlineData(typeof(ConciergeInfo.TalkLabel.Key), 65)]
    public void Position_enumerations_count_up_from_zero_without_gaps(Type enumType, int count)
    {
        // GetValues returns the values in numeric order and repeats a value that has two names, so
        // a gap, a duplicate or a negative number breaks the match with the plain range.
        var values = Enum.GetValues(enumType).Cast<object>().Select(Convert.ToInt32).ToArray();
        Assert.Equal(Enumerable.Range(0, count), values);
    }

    /// <summary>
    /// GetNames orders names by their value, so equal sequences mean the same names in the same
    /// numeric order. The numbers themselves are compared by the theory that follows.
    /// </summary>
    [Fact]
    public void The_two_tip_enumerations_and_the_two_concierge_keys_agree_name_for_name()
    {
        Assert.Equal(Enum.GetNames<TutorialInfo.Ex.TutoEx>(), Enum.GetNames<TutorialInfo.UnLockTip.TutoEx>());
        Assert.Equal(Enum.GetNames<ConciergeInfo.TalkLabel.Key>(), Enum.GetNames<ConciergeInfo.Talk.Key>());
        Assert.Equal(Enum.GetNames<CharaInfo.Talk.IdleCategory>(), Enum.GetNames<CharaInfo.IdlingTalk.IdleCategory>());
    }

    /// <summary>Enumerations that stored data, content and code each name on their own but that must stay one list:
    /// every member of the second stands in the first with the same value, and the first has only the extras named.</summary>
    [Theory]
    [InlineData(typeof(TutorialInfo.Ex.TutoEx), typeof(TutorialInfo.UnLockTip.TutoEx), new string[0])]
    [InlineData(typeof(ConciergeInfo.TalkLabel.Key), typeof(ConciergeInfo.Talk.Key), new string[0])]
    [InlineData(typeof(CharaInfo.Talk.IdleCategory), typeof(CharaInfo.IdlingTalk.IdleCategory), new string[0])]
    [InlineData(typeof(ClothesInfo.Types.InnerType), typeof(ClothesInfo.InnerTypes.InnerType), new string[0])]
    [InlineData(typeof(ClothesInfo.Types.Category), typeof(ClothesInfo.InnerTypes.Category), new string[0])]
    [InlineData(typeof(RelationInfo.Talk.Level), typeof(RelationInfo.AddTalk.Level), new string[0])]
    [InlineData(typeof(EffectInfo.Data.Tag), typeof(EffectInfo.DataTag.Tag), new[] { "Default", "Ex01", "Ex02", "Ex03", "Ex04", "Ex05", "Ex06", "Ex07", "Ex08", "Ex09" })]
    [InlineData(typeof(Kuon.Transfer.Handover.ErrorCode), typeof(TransferInfo.ErrorCode.Label), new[] { "None" })]
    [InlineData(typeof(Kuon.Weather.WeatherConnect.ResultEnum), typeof(WeatherInfo.Message.MessageEnum), new string[0])]
    public void Enumerations_kept_twice_hold_the_same_members(Type first, Type second, string[] onlyInFirst)
    {
        // Both lists are sorted by name, so only membership counts here. The extras are taken out
        // of the first list alone; a new member on either side fails unless it is added to both or
        // named as an extra. The loop then parses each shared name in both types and compares the
        // values as 64-bit numbers, since values of two different enumeration types cannot be
        // compared directly.
        Assert.Equal(Enum.GetNames(first).Except(onlyInFirst).Order(), Enum.GetNames(second).Order());
        foreach (var name in Enum.GetNames(second))
            Assert.True(Convert.ToInt64(Enum.Parse(first, name)) == Convert.ToInt64(Enum.Parse(second, name)), $"{name} differs");
    }
}
