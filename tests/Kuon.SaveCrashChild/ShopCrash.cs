using System.Diagnostics;
using Debug = Kuon.Engine.Core.Debug;
using Kuon.Data.Master;
using Kuon.Data.Records;
using Kuon.Data.Save;
using Kuon.Engine.Core;
using Kuon.Engine.Platform;
using Kuon.Shop;
using Kind = Kuon.Data.Master.ProductInfo.Item.Contains;
using Target = Kuon.Data.Records.FavoriteData.TargetType;

namespace Kuon.SaveCrashChild;

/// <summary>
/// A purchase in the shop, killed by its own process id at a chosen step: "charge" (paid, nothing granted yet),
/// "grant" (the product written, its favourite frames not yet), "write" (while the save is being written) or
/// "none" (to the end). "report" prints what the folder holds: "state coins product frames level letters".
/// The product (300 coins) brings the weather, kitchen-timer and diet functions and completes closet level 2,
/// whose reward is a letter.
/// </summary>
public static class ShopCrash
{
    public const int Balance = 1000, Price = 300, ProductId = 1;

    public static int Run(string folder, string stage, int delayMicroseconds)
    {
        Debug.Enabled = Environment.GetEnvironmentVariable("SHOPCRASH_LOG") == "1";
        using var session = new HeadlessSession();
        Clock.Current = new SystemClock();
        AppOptions.Current = AppOptions.Parse(["--data", folder], out _)!;
        var product = new ProductInfo.TableParam
        {
            id = ProductId, name = "テスト", type = ProductInfo.Types.Category.Func, coin = Price, ticket = -1,
            containsType = [Kind.Function, Kind.Function, Kind.Function], containsId = [ShopItemController.WeatherFunction, ShopItemController.KitchenTimerFunction, ShopItemController.DietFunction],
        };
        var products = new ProductInfo { TableSheet = new ProductInfo.Table { Param = [product] } };
        ExcelLoader.RegisterExcel(ProductData.ProductAssetPath, products);
        var system = new GameObject("System");
        var save = SaveSystem.AddTo(system);
        if (save.IsLoadError) { Console.WriteLine("error " + save.LoadErrorCode); return 1; }
        var data = save.SaveData!;
        data.ProductData.Initialize();
        if (stage == "report")
        {
            var ch = data.CharacterData;
            Console.WriteLine($"state {data.ItemData.GetItemCount(ItemInfo.Item.ID.Coin)} {data.ProductData.HasProduct(ProductId)} "
                + $"{ch.HasFavoriteFrame(Target.KitchenTimer) && ch.HasFavoriteFrame(Target.Diet)} {data.UserData.ClosetLevel} {data.LetterOpenedFlagList.Count}");
            EngineLoop.Quit();
            return 0;
        }
        data.ItemData.AddItem(ItemInfo.Item.ID.Coin, Balance - data.ItemData.GetItemCount(ItemInfo.Item.ID.Coin));
        bool ready = false;
        save.Writer!.RequestSave(() => ready = true);
        while (!ready) session.Step();
        Console.WriteLine("ready " + data.LetterOpenedFlagList.Count);

        var parser = new ShopParser();
        var functions = new FunctionInfo
        {
            TableSheet = new FunctionInfo.Table
            {
                Param =
                [
                    new() { id = ShopItemController.WeatherFunction, type = FunctionInfo.Types.Type.Function },
                    new() { id = ShopItemController.KitchenTimerFunction, type = FunctionInfo.Types.Type.Function },
                    new() { id = ShopItemController.DietFunction, type = FunctionInfo.Types.Type.Function },
                    new() { id = 50030, type = FunctionInfo.Types.Type.Letter },
                ],
            },
        };
        // level 2 needs three items: the free skin stands for none here, the three functions complete it
        var levels = new ClosetInfo { TableSheet = new ClosetInfo.Table { Param = [new() { level = 1 }, new() { level = 2, count = 3, getType = [Kind.Function], getId = [50030] }] } };
        parser.Build(new ClothesInfo(), products, functions, new MotionInfo(), levels);
        var purchase = new GameObject("Purchase").AddComponent<ShopPurchash>();
        var level = new GameObject("Level").AddComponent<ShopClosetLevel>();
        purchase.closetLevel = level;
        purchase.Init(parser);
        level.parser = parser;

        void Die() => Process.GetCurrentProcess().Kill();
        string? killLine = stage switch { "charge" => ShopSubscriptionWeather.NotYetLog, "grant" => ShopItemController.KitchenTimerFrameLog, _ => null };
        if (killLine != null) Debug.Produced += (_, line) => { if (line == killLine) Die(); };
        if (stage == "write")
            // the writer goes on writing while another thread counts down to the kill
            SaveThread.AfterTake = () => new Thread(() =>
            {
                var clock = Stopwatch.StartNew();
                while (clock.Elapsed.TotalMicroseconds < delayMicroseconds) { }
                Die();
            }) { IsBackground = true }.Start();
        purchase.Purchase(product);
        purchase.OnConsumeCoin();
        ready = false;
        save.Writer.RequestSave(() => ready = true);
        while (!ready) session.Step();
        Console.WriteLine("done");
        EngineLoop.Quit();
        return 0;
    }
}
