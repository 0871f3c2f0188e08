using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.UI;

namespace Kuon.Home.Rewards;

/// <summary>The coin and ticket pictures of the content pack, for the pop-ups and the held counts; none when missing.</summary>
public static class ItemIcons
{
    public const string CoinPath = "UI/Item/Coin", TicketPath = "UI/Item/Ticket";

    public static Sprite? Coin => Load(CoinPath);
    public static Sprite? Ticket => Load(TicketPath);

    private static Sprite? Load(string path)
    {
        var texture = Assets.Load<Texture2D>(path);
        if (texture == null)
        {
            Debug.LogWarning($"The item picture {path} is missing: a plain mark stands in");
            return null;
        }
        return Sprite.Create(texture);
    }
}
