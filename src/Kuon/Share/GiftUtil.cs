using Kuon.Data.Save;
using Kuon.Frame.Tutorial;
using Kuon.Frame.Util;
using Kind = Kuon.Data.Master.ProductInfo.Item.Contains;
using TutoEx = Kuon.Data.Master.TutorialInfo.Ex.TutoEx;

namespace Kuon.Share;

/// <summary>Dated gifts: items of clothing handed out during fixed periods when the shop or the closet opens.</summary>
public static class GiftUtil
{
    /// <summary>One gift period; dates as year × 10000 + month × 100 + day, both days included; id 0 gives nothing.</summary>
    public sealed record GiftData(int start, int end, int id, TutoEx showTuto);

    /// <summary>The gift-less day shows its notice only from this hour.</summary>
    public const int NoticeHour = 12;

    public static readonly IReadOnlyList<GiftData> giftData =
    [
        new(20200916, 20200916, 0, TutoEx.CollabPresent),
        new(20200917, 20200923, 15590, TutoEx.CollabPresent01),
        new(20200924, 20200930, 13420, TutoEx.CollabPresent02),
        new(20201001, 20201007, 11735, TutoEx.CollabPresent03),
    ];

    /// <summary>Gives the gifts of today's calendar day that are not held yet and shows their notices; does not save.</summary>
    public static void GivePresent()
    {
        var now = DateTimeEx.Now;
        int d = now.Year * 10000 + now.Month * 100 + now.Day;
        var products = SaveSystem.Instance?.SaveData?.ProductData;
        var tutorial = TutorialSystem.Instance;
        foreach (var gift in giftData)
        {
            if (d < gift.start || d > gift.end) continue;
            if (gift.id == 0)
            {
                if (now.Hour >= NoticeHour) tutorial?.PlayTutorialEx(gift.showTuto);
                continue;
            }
            if (products == null || products.HasItemUnlockKey(Kind.Clothes, gift.id)) continue;
            products.AddItemUnlockKey(Kind.Clothes, gift.id);
            tutorial?.PlayTutorialExAgain(gift.showTuto);
        }
    }
}
