using Kuon.Data.Master;
using Kuon.Data.Records;
using Kuon.Engine.Core;
using Kuon.Engine.Platform;
using Kuon.Frame.Scenes;
using Kuon.Frame.Tutorial;
using Kuon.Shop;
using Kuon.Tests.Screens;
using Kuon.TestSupport;
using Category = Kuon.Data.Master.ProductInfo.Types.Category;
using Kind = Kuon.Data.Master.ProductInfo.Item.Contains;
using TutoEx = Kuon.Data.Master.TutorialInfo.Ex.TutoEx;

namespace Kuon.Tests.Shop;

/// <summary>
/// The shop opened by name through the scene switch on the real systems object with the sample content (Kuon, her
/// garments, the catalogue); she has reached level 11 unless the setup says otherwise, the tips are marked seen
/// unless asked for, and the clock moves only when the test moves it. "Closet" and "Game" are stand-ins.
/// </summary>
internal sealed class ShopApp : AppHarness
{
    /// <param name="products">Rows added to the sample catalogue (a row of an id the catalogue has replaces it).</param>
    public ShopApp(Action<SaveData>? setup = null, bool tips = false, DateTime? now = null, bool open = true, int[]? keys = null,
        IEnumerable<ProductInfo.TableParam>? products = null, Func<ProductInfo.TableParam, bool>? keep = null)
        : base(ShopScene.SceneName, Register, save =>
        {
            save.CharacterData.RelationLevel = 11;
            save.CharacterData.NowRelationLevel = 11;
            setup?.Invoke(save);
        }, tips: tips, now: now, keys: keys)
    {
        if (products != null || keep != null) AddProducts(products ?? [], keep ?? (_ => true));
        if (!open) return;
        Open();
        CloseLevelUps();
    }

    private void AddProducts(IEnumerable<ProductInfo.TableParam> rows, Func<ProductInfo.TableParam, bool> keep)
    {
        var real = MasterDataLoader.Load<ProductInfo>(ProductData.ProductAssetPath)!;
        var extra = rows.ToList();
        var table = new ProductInfo
        {
            TableSheet = new ProductInfo.Table { Param = real.TableSheet.Param.Where(r => keep(r) && extra.All(e => e.id != r.id)).Concat(extra).ToList() },
            TypesSheet = real.TypesSheet,
        };
        Kuon.Engine.Content.Assets.Register(ProductData.ProductAssetPath, () => table);
        ExcelLoader.RegisterExcel(ProductData.ProductAssetPath, table);
        Save.ProductData.Initialize();
    }

    /// <summary>A product row of one kind of content.</summary>
    public static ProductInfo.TableParam Product(int id, Category tab, Kind kind, params int[] contents) => new()
    {
        id = id, name = "商品" + id, description = "", reactionId = -1, icon = "", unlockLevel = 1, type = tab, coin = 100, ticket = 1,
        containsType = contents.Select(_ => kind).ToList(), containsId = contents.ToList(),
    };

    private static void Register()
    {
        ShopSceneBuilder.Register();
        if (!EngineLoop.World.Scenes.IsRegistered("Closet")) EngineLoop.World.Scenes.Register("Closet", _ => new GameObject("Closet").AddComponent<Stub>());
    }

    public ShopScene Scene => (ShopScene)SceneSystem.Instance!.MainScene!;
    public ShopParser Parser => Scene.parser;
    public ShopCharacter Character => Scene.clothCharacter!;
    public ShopSubSelector List => Scene.clothSubSelector!;
    public ShopSelector Tabs => Scene.clothSelector!;
    public ShopFooter Footer => Scene.footer!;
    public ShopHeader Header => Scene.header!;
    public TutorialDialog Tips => TutorialSystem.Instance!.TutorialDialog!;

    public override void Settle()
    {
        if (SceneSystem.Instance!.MainScene is not ShopScene)
        {
            Session.Step(2);
            return;
        }
        Assert.True(Session.StepUntil(() => !Character.IsLoading, 300), "the preview did not load");
        Session.Step(2);
    }

    /// <summary>Shows a tab through its tab button, as a tap on it does.</summary>
    public void ShowTab(Category tab)
    {
        var item = Tabs.Items[(int)tab]!;
        ScrollTo(Tabs.ItemParent!, item.GameObject);
        Fingers.Tap(Session, item.GameObject);
        Settle();
    }

    public ShopSubSelectorItem Card(int productId) => List.Items.FirstOrDefault(i => i.IsEnable && i.Product?.id == productId)
        ?? throw new InvalidOperationException($"no card of {productId} in tab {List.NowType}: " + string.Join(",", List.Items.Where(i => i.IsEnable).Select(i => i.Product?.id)));

    /// <summary>Taps the card of the product (scrolled into view) and waits for its preview.</summary>
    public void Pick(int productId)
    {
        var card = Card(productId);
        ScrollTo(List.itemParent!, card.GameObject);
        Fingers.Tap(Session, card.GameObject);
        Settle();
    }

    /// <summary>Scrolls a strip so the child stands in the middle of its view.</summary>
    public void ScrollTo(Kuon.Engine.UI.RectTransform content, GameObject child)
    {
        float view = content.Transform.Parent!.GameObject.RectTransform!.SizeDelta.X;
        content.AnchoredPosition = content.AnchoredPosition with { X = MathF.Min(0, view / 2 - child.Transform.LocalPosition.X) };
        Session.Step();
    }

    public static void Hold(SaveData save, Kind kind, params int[] ids)
    {
        foreach (var id in ids) save.ProductData.AddItemUnlockKey(kind, id);
    }

    /// <summary>The tip shown now, by its number; -1 when none.</summary>
    public int ShownTip => Tips.IsPlay ? Tips.info!.ExSheet.Param.ToList().IndexOf(Tips.Tutorial!) : -1;

    /// <summary>Closes every tip shown or waiting, in turn; the numbers in the order they showed.</summary>
    public List<int> CloseTips()
    {
        var shown = new List<int>();
        Session.Step(2);
        for (int i = 0; i < 60 && Tips.IsPlay; i++)
        {
            shown.Add(ShownTip);
            Tips.Close();
            Session.StepUntil(() => !Tips.IsPlay || ShownTip != shown[^1], 120);
            Session.Step();
        }
        return shown;
    }

    /// <summary>Closes the level-up announcements the opening raised, one after the other.</summary>
    public void CloseLevelUps() => CloseLevelUps(Session);

    /// <summary>Closes what the shop shows as it opens, as the user would: its tips, then its level-up announcements.</summary>
    public static void CloseTips(HeadlessSession session)
    {
        var tips = TutorialSystem.Instance!.TutorialDialog!;
        session.Step(2);
        for (int i = 0; i < 60 && tips.IsPlay; i++)
        {
            tips.Close();
            session.StepUntil(() => !tips.IsPlay, 120);
            session.Step();
        }
        CloseLevelUps(session);
    }

    private static void CloseLevelUps(HeadlessSession session)
    {
        var dialog = EngineObject.FindObjectOfType<ShopLevelUpDialog>();
        for (int i = 0; i < 60 && dialog is { IsOpen: true }; i++)
        {
            dialog.Hide();
            session.Step(2);
        }
    }
}
