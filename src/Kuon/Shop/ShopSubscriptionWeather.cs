using Kuon.Engine.Core;

namespace Kuon.Shop;

/// <summary>Opens the weather area settings after the weather function is bought; until that page exists it only says so.</summary>
public sealed class ShopSubscriptionWeather : Component
{
    public const string NotYetLog = "[Weather] 地域設定の画面はまだありません";

    public static void SettingStart() => Debug.Log(NotYetLog);
}
