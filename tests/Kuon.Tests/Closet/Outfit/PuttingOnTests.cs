/*
 * Drives CoordinateBehaviour on a home character and checks the worn models, the saved ids and the
 * walls behind her. Home builds the harness with a chosen outfit, Behaviour wraps its state data,
 * and IdIn reads what a slot shows. LoadAndChangeClothes starts a load that goes on over later
 * steps, so tests step the rig until Settled before they look at the parts. The last tests ask
 * questions of the behaviour and its pool without starting a load.
 */
using Kuon.Closet.Outfit;
using Kuon.Data.Records;
using Kuon.Frame.Scenes;
using Kuon.Frame.Util;
using Kuon.Home;
using Kuon.Tests.Home;
using InnerType = Kuon.Data.Master.ClothesInfo.InnerTypes.InnerType;
using ClothesType = Kuon.Data.Master.ClothesInfo.Types.Type;

namespace Kuon.Tests.Closet.Outfit;

/// <summary>Outfits put on the home character through the behaviour, with the sample pack's wardrobe.</summary>
public class PuttingOnTests
{
    // her dress, hair and eyes, earrings and a mole
    private static readonly int[] Worn = [11000, 12000, 13000, 17010, 19330];

    /// <summary>
    /// The save is filled before the character is built from it. The colour stored for 11010, which
    /// she does not wear yet, lets a test tell the user's colour from the one an outfit brings.
    /// ToList makes a fresh list, so the shared Worn array stays as it is.
    /// </summary>
    private static HomeHarness Home(int[]? worn = null) => new(d =>
    {
        d.CharacterData.ClothesIds = (worn ?? Worn).ToList();
        d.CharacterData.SetChangeColor(11010, new HSV(40, 200, 180));
    });

    private static CoordinateBehaviour Behaviour(HomeHarness h) => new(h.Character.stateData, new List<InnerType>());

    /// <summary>
    /// Gives 0 for an empty slot, the same number that takes a slot off in GetChangedClothIds.
    /// </summary>
    private static int IdIn(HomeHarness h, InnerType slot) => h.Character.ModelDic.TryGetValue(slot, out var m) ? m.Id : 0;

    /// <summary>
    /// Both halves are needed: the overlay gone and the character's own load finished. A missing
    /// LoadSystem instance counts as not settled.
    /// </summary>
    private static bool Settled(HomeHarness h) => LoadSystem.Instance is { IsLoadingUI: false } && h.Character.IsLoadEnd;

    [Fact]
    public void Behind_the_overlay_the_outfit_is_on_show_at_once_and_the_parts_change_at_its_load_end()
    {
        using var h = Home();
        var b = Behaviour(h);
        bool shutter = false, ended = false;
        b.SetOnShutterOpenCallback(() => shutter = true);
        // ColorList runs parallel to the ids, one packed colour for each. Both differ from the
        // colour saved for 11010, so the colour check below cannot pass by chance.
        var coord = new CoordinateData([11010, 13010]) { ColorList = [new HSV(1, 2, 3).Pack(), new HSV(1, 2, 3).Pack()] };
        b.LoadAndChangeClothes(coord, true, () => ended = true);
        // The outfit counts as current before a single step has run, although the parts still have
        // to load.
        Assert.Same(coord, b.CurrentCoord);
        Assert.Equal(11000, IdIn(h, InnerType.Clothes)); // nothing changes before the overlay has closed over her
        Assert.True(LoadSystem.Instance!.IsLoadingUI);
        Assert.True(h.Rig.StepUntil(() => Settled(h) && ended, 600));
        Assert.True(shutter);
        Assert.Equal(11010, IdIn(h, InnerType.Clothes));
        Assert.Equal(13010, IdIn(h, InnerType.eye));
        Assert.Equal(12000, IdIn(h, InnerType.HairStyle)); // she keeps the hair the outfit lacks
        Assert.Equal(0, IdIn(h, InnerType.ear)); // and takes the earrings off
        Assert.Equal(0, IdIn(h, InnerType.mole));
        var c = HomeHarness.Save.CharacterData;
        // The outfit's ids come first and the kept hair 12000 is appended. Hair is a base slot and
        // is filled from what she wore, while the accessories 17010 and 19330 are dropped.
        Assert.Equal([11010, 13010, 12000], c.ClothesIds);
        Assert.True(c.WearFashionShowCood);
        Assert.Equal(new HSV(40, 200, 180), c.GetChangeColor(11010)); // the user's colour, not the outfit's
        // The file is written some steps after the change, so the data on disk is polled instead
        // of read once.
        Assert.True(h.Rig.StepUntilWritten(() => h.Rig.ReadSaveData().CharacterData.ClothesIds.SequenceEqual([11010, 13010, 12000])), "the worn outfit was not saved");
        Assert.False(h.Character.stateData!.fashionShowWall!.ActiveSelf); // the normal state: no backdrop
    }

    [Fact]
    public void In_the_fashion_show_the_backdrop_goes_up_and_comes_down_with_the_story_wall_as_it_was()
    {
        using var h = Home();
        var provider = h.Character.stateData!;
        var story = h.Scene.addStoryBG!.wallBase!;
        // Switched on beforehand, so the test can see it hidden behind the backdrop and then
        // restored; had it been off, the restoring would prove nothing.
        story.SetActive(true);
        h.Character.OnChangeState((int)GameScene.State.FashionShow);
        // Without the overlay the backdrop is expected up at once, before any step. The state must
        // already be FashionShow, since in the normal state it stays down.
        Behaviour(h).LoadAndChangeClothes(new CoordinateData([11020, 12010, 13000]), false);
        Assert.True(provider.fashionShowWall!.ActiveSelf);
        Assert.False(story.ActiveSelf);
        Assert.True(h.Rig.StepUntil(() => Settled(h), 300));
        Assert.Equal(12010, IdIn(h, InnerType.HairStyle));
        // The load end leaves the backdrop standing; taking it down is a separate call, and that
        // call brings the story wall back.
        provider.SetFashionShowWall(false);
        Assert.False(provider.fashionShowWall.ActiveSelf);
        Assert.True(story.ActiveSelf);
    }

    [Fact]
    public void Ids_the_wardrobe_lacks_are_left_off_and_out_of_the_saved_outfit_and_the_record_stays_as_it_was()
    {
        using var h = Home();
        using var log = new LogLines();
        var coord = new CoordinateData([11010, 99999]);
        Behaviour(h).LoadAndChangeClothes(coord, false);
        Assert.True(h.Rig.StepUntil(() => Settled(h), 300));
        Assert.Equal(11010, IdIn(h, InnerType.Clothes));
        // Hair 12000 and eyes 13000 are filled in from what she wore, and 99999 is gone. The
        // outfit record itself must still list it, so the filtering may not work on the record's
        // own list.
        Assert.Equal([11010, 12000, 13000], HomeHarness.Save.CharacterData.ClothesIds);
        Assert.Equal([11010, 99999], coord.ClothIdList);
        Assert.Contains(log.Lines, l => l.Contains("99999"));
    }

    public static TheoryData<ClothesType, bool> Equipped => new()
    {
        { ClothesType.other, true }, // the mole is another accessory though nothing is in the slot "other"
        { ClothesType.ear, true },
        { ClothesType.OnHead, false },
        { ClothesType.tail, false },
        { ClothesType.Clothes, true },
    };

    [Theory, MemberData(nameof(Equipped))]
    public void What_she_wears_by_type_counts_every_other_accessory_as_other(ClothesType type, bool worn)
    {
        using var h = Home();
        Assert.Equal(worn, Behaviour(h).IsEquipedParts(type));
    }

    [Fact]
    public void Without_the_mole_nothing_counts_as_other()
    {
        using var h = Home([11000, 12000, 13000]);
        Assert.False(Behaviour(h).IsEquipedParts(ClothesType.other));
    }

    [Fact]
    public void Changed_ids_put_items_in_their_slots_and_0_takes_a_slot_off()
    {
        using var h = Home();
        var b = Behaviour(h);
        // With a dictionary, 0 empties the named slot: ear drops 17010, HairStyle swaps 12000 for
        // 12010, and the rest stays.
        Assert.Equal([11000, 12010, 13000, 19330], b.GetChangedClothIds(new Dictionary<InnerType, int> { [InnerType.ear] = 0, [InnerType.HairStyle] = 12010 }));
        // With a plain list each id finds its own slot: 11020 replaces 11000, and 15010 lands
        // between 13000 and 17010 instead of at the end. Here 0 names no slot and changes nothing.
        Assert.Equal([11020, 12000, 13000, 15010, 17010, 19330], b.GetChangedClothIds([11020, 15010, 0]));
        Assert.Equal(Worn, HomeHarness.Save.CharacterData.ClothesIds); // only asked, nothing changed
    }

    [Fact]
    public void The_shown_pool_collects_what_she_wore_per_slot()
    {
        using var h = Home();
        var b = Behaviour(h);
        Assert.False(b.HasPool(InnerType.Clothes));
        b.AddPool(h.Character.ModelDic);
        Assert.True(b.HasPool(InnerType.Clothes));
        var dress = Kuon.Closet.Outfit.ClothesData.Instance.GetCloth(11000)!;
        // The filter turns away an item already in the pool of the slot asked about. The same
        // dress passes for neck, where she wore nothing.
        Assert.False(b.PoolFilter(dress, InnerType.Clothes));
        Assert.True(b.PoolFilter(dress, InnerType.neck));
        b.ClearPool(InnerType.Clothes);
        Assert.False(b.HasPool(InnerType.Clothes));
        Assert.True(b.HasPool(InnerType.HairStyle));
        b.ClearPoolAll();
        Assert.False(b.HasPool(InnerType.HairStyle));
    }
}
