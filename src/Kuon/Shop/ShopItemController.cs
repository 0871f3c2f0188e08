using Kuon.Closet;
using Kuon.Data.Master;
using Kuon.Data.Records;
using Kuon.Data.Save;
using Kuon.Engine.Core;
using Kuon.Frame.Tutorial;
using Kind = Kuon.Data.Master.ProductInfo.Item.Contains;
using Target = Kuon.Data.Records.FavoriteData.TargetType;
using TutoEx = Kuon.Data.Master.TutorialInfo.Ex.TutoEx;

namespace Kuon.Shop;

/// <summary>Writes a bought product into the saved data with what comes with it.</summary>
public static class ShopItemController
{
    public const int KitchenTimerFunction = 60020, DietFunction = 60010, WeatherFunction = 100100;
    public const int IdlingVoiceProduct = 41040, Anniversary2Product = 41050;
    /// <summary>Products that give five more cool-time clears for the day.</summary>
    public static readonly int[] CoolTimeProducts = [41060, 41030];
    public const int CoolTimeBonus = 5;
    public const string KitchenTimerFrameLog = "キッチンタイマー用お気に入り枠付与", DietFrameLog = "ダイエット用お気に入り枠付与";

    /// <summary>Each personality function with the full voice it plays with.</summary>
    public static readonly (int Personal, int FullVoice)[] VoicePlusInfo =
    [
        (30000, 80000), (30030, 80000), (30010, 80010), (30060, 80010), (30020, 80020), (30070, 80020),
        (30040, 80040), (30050, 80050), (30080, 80050),
    ];

    /// <summary>The story functions whose purchase shows its own notice, in the order they are tested.</summary>
    public static readonly (int Story, TutoEx Tutorial)[] StoryTutorials =
    [
        (70020, TutoEx.PervertAddStoryBuy), (70030, TutoEx.SelfishAddStoryBuy), (70040, TutoEx.BokutotsuAddStoryBuy),
    ];

    public static bool Contains(ProductInfo.TableParam product, int id) => product.containsId.Contains(id);

    /// <summary>
    /// Grants the product in memory: voice choice, kitchen-timer menu, weather settings, ownership, cool-time
    /// clears and the diet and kitchen-timer favourite frames. The caller saves once, after the payment too,
    /// so a crash keeps all of it or none.
    /// </summary>
    public static void WriteProductToSaveData(ProductInfo.TableParam product, ClosetParserBase? parser)
    {
        var save = SaveSystem.Instance?.SaveData;
        if (save == null) return;
        var ch = save.CharacterData;
        foreach (var id in product.containsId)
        {
            if (!VoicePlusInfo.Any(p => p.FullVoice == id)) continue;
            ch.EquipFullvoice = CharacterData.FullvoiceState.NotEquip;
            if (VoicePlusInfo.Any(p => p.FullVoice == id && ClosetSubSelector.GetPersonality(p.Personal) == ch.Personality))
            {
                ch.EquipFullvoice = CharacterData.FullvoiceState.Equip;
                break;
            }
        }
        if (Contains(product, KitchenTimerFunction)) save.KitchenTimerData.ShowMenu = false;
        if (Contains(product, WeatherFunction)) ShopSubscriptionWeather.SettingStart();
        save.ProductData.AddProduct(product.id);
        if (CoolTimeProducts.Contains(product.id)) save.UserData.CoolTimeLimit += CoolTimeBonus;
        if (parser == null) return;
        if (Contains(product, KitchenTimerFunction))
        {
            Debug.Log(KitchenTimerFrameLog);
            parser.AddFavorite(Target.KitchenTimer);
        }
        if (Contains(product, DietFunction))
        {
            Debug.Log(DietFrameLog);
            parser.AddFavorite(Target.Diet);
        }
    }

    /// <summary>The notices a purchase brings, once it is saved.</summary>
    public static void PlayTutorials(ProductInfo.TableParam product)
    {
        var tutorial = TutorialSystem.Instance;
        if (tutorial == null) return;
        if (product.id == Anniversary2Product) tutorial.PlayTutorialEx(TutoEx.Anniversary2Buy);
        if (product.id == ShopParser.UnlockMasterItems) tutorial.PlayTutorialEx(TutoEx.MasterGymSuit);
    }

    /// <summary>The notices shown once the success message has closed.</summary>
    public static void AfterPurchase(ProductInfo.TableParam product)
    {
        var tutorial = TutorialSystem.Instance;
        if (tutorial == null) return;
        if (product.id == IdlingVoiceProduct) tutorial.PlayTutorialEx(TutoEx.AfterPurchaseIdlingVoice);
        foreach (var (story, tuto) in StoryTutorials)
        {
            if (!Contains(product, story)) continue;
            tutorial.PlayTutorialEx(tuto);
            break;
        }
    }
}
