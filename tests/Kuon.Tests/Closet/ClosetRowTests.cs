using System.Globalization;
using System.Numerics;
using Kuon.Closet;
using Kuon.Closet.Selectors;
using Kuon.Data.Master;
using Kuon.Engine.Content;
using Kuon.TestSupport;
using CType = Kuon.Data.Master.ClothesInfo.Types.Type;
using Kind = Kuon.Data.Master.ProductInfo.Item.Contains;

namespace Kuon.Tests.Closet;

/// <summary>
/// The closet's garment row over a catalogue of hundreds of tops (the sample catalogue and 300 more, all held):
/// only the buttons in view exist, and every mark follows its garment as the buttons are recycled.
/// </summary>
public sealed class ClosetRowTests
{
    private const int Garments = 300, FirstId = 800_000;

    /// <summary>The sample catalogue and 300 tops on the first sample top's model and icon: bonuses mixed, every third recolourable, every fifth starred.</summary>
    private static ClosetRig Rig() => new(s =>
    {
        var table = MasterDataLoader.Load<ClothesInfo>(ClosetParser.AssetPath)!;
        var top = table.TableSheet.Param.First(r => r.type == CType.Clothes && !string.IsNullOrEmpty(r.model));
        var rows = table.TableSheet.Param.ToList();
        for (int i = 0; i < Garments; i++)
        {
            int id = FirstId + i;
            rows.Add(new ClothesInfo.TableParam
            {
                id = id, name = "服" + i, description = "", type = top.type, innerType = top.innerType, model = top.model, icon = top.icon,
                isLock = true, r = top.r, g = top.g, b = top.b, a = top.a,
                coinBonus = i % 7, syncBonus = i * 3 % 5, expBonus = i % 4, colorChange = i % 3 == 0,
            });
            s.ProductData.AddItemUnlockKey(Kind.Clothes, id);
            if (i % 5 == 0) s.ProductData.AddOftenUse(id);
        }
        var big = new ClothesInfo { TableSheet = new ClothesInfo.Table { Param = rows }, TypesSheet = table.TypesSheet, InnerTypesSheet = table.InnerTypesSheet };
        Assets.Register(ClosetParser.AssetPath, () => big);
    });

    private static ScrollRectView View(ClosetRig rig) => new(rig);

    /// <summary>The row's scroll view: its screen span and a way to move it as a user does.</summary>
    private sealed class ScrollRectView(ClosetRig rig)
    {
        private Engine.UI.ScrollRect Scroll => rig.Row.scrollRect!;
        public float Position => Scroll.HorizontalNormalizedPosition;
        public Vector2 Center => Fingers.Center(Scroll.GameObject);

        /// <summary>The screen point lies inside the row's visible area.</summary>
        public bool Shows(Vector2 screen) => Engine.UI.RectTransformUtility.RectangleContainsScreenPoint(Scroll.Viewport!, screen);

        /// <summary>Wheels the row until it stands at its right end.</summary>
        public void WheelToEnd()
        {
            for (int i = 0; i < 400 && Position < 0.999f; i++) Fingers.Wheel(rig.Session, Center, -10);
            rig.Session.Step();
            Assert.True(Position >= 0.999f, "the wheel did not reach the row's end");
        }

        /// <summary>Drags the row back to its left end, a hand's width at a time.</summary>
        public void DragToStart()
        {
            for (int i = 0; i < 200 && Position > 0.001f; i++) Fingers.Drag(rig.Session, Center - new Vector2(250, 0), Center + new Vector2(250, 0), frames: 4);
            rig.Session.Step(30);
            Assert.True(Position <= 0.001f, "the drag did not reach the row's start");
        }
    }

    private static bool InView(ClosetRig rig, ClosetSubSelectorItem b)
    {
        return b.GameObject.ActiveInHierarchy && View(rig).Shows(Fingers.Center(b.GameObject));
    }

    /// <summary>Every pooled button draws the entry at its place in the row, with that entry's marks.</summary>
    private static void AssertButtonsMatchEntries(ClosetRig rig)
    {
        var row = rig.Row;
        var stars = rig.Save.ProductData;
        foreach (var b in row.Buttons.Where(b => b.GameObject.ActiveSelf))
        {
            var e = b.Entry!;
            int place = row.ClosetItems.IndexOf(e);
            Assert.InRange(place, 0, row.ShownCount - 1);
            Assert.Equal(row.rowList!.StartOf(place), b.RectTransform!.AnchoredPosition.X);
            Assert.Same(b, e.View);
            Assert.Equal(e.No, b.No);
            Assert.Equal(e.IsSelectUIActive(), b.IsSelectUIActive());
            Assert.Equal(e.StarUI, b.StarUI);
            Assert.Equal(stars.CheckStar(e.Param!.id), b.StarUI);
            Assert.Equal(e.Param.colorChange, b.IsColorChange);
            Assert.Equal(e.IconName, b.IconName);
            int[] bonus = [e.Param.coinBonus, e.Param.syncBonus, e.Param.expBonus];
            for (int k = 0; k < 3; k++)
            {
                var badge = b.bonus[k]!;
                Assert.Equal(bonus[k] > 0, badge.Transform.Parent!.GameObject.ActiveSelf);
                if (bonus[k] > 0) Assert.Equal(string.Format(CultureInfo.InvariantCulture, "+{0}%", bonus[k]), badge.Value);
            }
        }
    }

    [Fact]
    public void A_row_of_hundreds_keeps_a_few_buttons_and_its_far_end_shows_the_last_garments_with_their_marks()
    {
        using var rig = Rig();
        var row = rig.Row;
        var list = rig.Parser.GetCanClothesByType(CType.Clothes)!;
        Assert.Equal((int)CType.Clothes, row.NowType);
        Assert.True(list.Count > Garments);
        Assert.Equal(list.Count, row.ShownCount);
        int made = row.itemParent!.ChildCount;
        Assert.InRange(made, 3, 12);
        Assert.Equal(made, row.Buttons.Count());
        AssertButtonsMatchEntries(rig);

        View(rig).WheelToEnd();
        Assert.Equal(made, row.itemParent.ChildCount);
        AssertButtonsMatchEntries(rig);
        // the last garments of the catalogue (no sort is on) stand at the right edge
        var shown = row.Buttons.Where(b => InView(rig, b)).OrderBy(b => b.RectTransform!.AnchoredPosition.X).ToList();
        Assert.True(shown.Count >= 4);
        Assert.Equal(list.TakeLast(shown.Count).Select(r => r.id), shown.Select(b => b.Param!.id));
        Assert.Equal("服" + (Garments - 1), shown[^1].Param!.name);

        // badges turned off reach the buttons that come into view after
        row.OnInfoToggle(false);
        View(rig).DragToStart();
        Assert.All(row.Buttons, b => Assert.False(b.bonusParent!.ActiveSelf));
        Assert.Equal(list.Take(shown.Count).Select(r => r.id), row.Buttons.Where(b => InView(rig, b)).OrderBy(b => b.RectTransform!.AnchoredPosition.X).Take(shown.Count).Select(b => b.Param!.id));

        // a short kind afterwards: as many buttons as entries, the spare records last and not shown
        rig.ShowType(CType.Skin);
        Assert.Equal(rig.Parser.GetCanSkins().Count(), row.ShownCount);
        Assert.Equal(row.ShownCount, row.Buttons.Count(b => b.GameObject.ActiveSelf));
        Assert.All(row.ClosetItems.Skip(row.ShownCount), e => Assert.False(e.IsEnable));
    }

    [Fact]
    public void The_worn_mark_selection_and_star_survive_the_buttons_being_recycled()
    {
        using var rig = Rig();
        var list = rig.Parser.GetCanClothesByType(CType.Clothes)!;
        var far = list[^40];
        rig.Pick(far.id);
        Assert.Equal(far.id, rig.Character.GetClothId(far.innerType));
        var entry = rig.Entry(far.id);
        var first = entry.View!;
        Assert.True(entry.IsSelectUIActive());
        Assert.True(first.IsSelectUIActive());
        Assert.Equal(far.name, rig.Scene.closetDescription!.titleText!.Value);
        bool starred = entry.StarUI;
        rig.Row.OnChangeOftenUseValue();
        Assert.Equal(!starred, entry.StarUI);
        Assert.Equal(!starred, first.StarUI);
        Assert.Equal(!starred, rig.Save.ProductData.CheckStar(far.id));

        View(rig).DragToStart();
        // the button that showed it now shows another garment, without its frame
        Assert.Null(entry.View);
        Assert.NotSame(entry, first.Entry);
        Assert.DoesNotContain(rig.Row.Buttons, b => b.IsSelectUIActive());
        AssertButtonsMatchEntries(rig);
        Assert.Equal([far.id], rig.Row.ClosetItems.Where(e => e.IsEnable && e.IsSelectUIActive()).Select(e => e.Param!.id));

        // back to it: framed and starred as it was left
        var again = rig.Row.ScrollTo(entry)!;
        rig.Session.Step();
        Assert.True(InView(rig, again));
        Assert.True(again.IsSelectUIActive());
        Assert.Equal(!starred, again.StarUI);
        AssertButtonsMatchEntries(rig);
    }

    [Fact]
    public void After_a_resort_and_a_change_of_tab_the_worn_garment_is_found_framed_in_its_new_place()
    {
        using var rig = Rig();
        var list = rig.Parser.GetCanClothesByType(CType.Clothes)!;
        // an unstarred one near the start: the starred garments go before it
        var plain = list.First(r => r.id >= FirstId && !rig.Save.ProductData.CheckStar(r.id));
        rig.Pick(plain.id);
        int before = rig.Row.ClosetItems.IndexOf(rig.Entry(plain.id));

        var sort = rig.Row.closetSort!;
        foreach (var t in sort.toggles) t!.SetIsOnWithoutNotify(true);
        sort.Decision();
        var items = rig.Row.ClosetItems;
        var entry = rig.Entry(plain.id);
        int after = items.IndexOf(entry);
        Assert.NotEqual(before, after);
        // starred first, then by bonus: sorting again changes nothing
        Assert.Equal(items.Select(e => e.No), sort.Order(items).Select(e => e.No));
        Assert.True(items.Take(after).Count(e => e.StarUI) > Garments / 5 - 1);
        AssertButtonsMatchEntries(rig);

        var button = rig.Row.ScrollTo(entry)!;
        rig.Session.Step();
        Assert.True(InView(rig, button));
        Assert.True(button.IsSelectUIActive());
        Assert.Equal(plain.id, button.Param!.id);

        rig.ShowType(CType.HairStyle);
        rig.ShowType(CType.Clothes);
        Assert.Equal(0f, View(rig).Position);
        entry = rig.Entry(plain.id);
        Assert.Equal(after, rig.Row.ClosetItems.IndexOf(entry));
        Assert.True(entry.IsSelectUIActive());
        button = rig.Row.ScrollTo(entry)!;
        rig.Session.Step();
        Assert.True(button.IsSelectUIActive());
        AssertButtonsMatchEntries(rig);
        // a tap on it takes nothing off: a top always stays on
        Fingers.Tap(rig.Session, button.GameObject);
        rig.Settle();
        Assert.Equal(plain.id, rig.Character.GetClothId(plain.innerType));
    }
}
