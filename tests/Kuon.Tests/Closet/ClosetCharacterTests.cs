/*
 * Tests how the closet's character puts on, swaps, removes and saves garments, and how the level
 * panel and voice list follow her. ChangeClothes returns true when a load has begun and false when
 * the matter is settled at once, by removal or by leaving things as they are. After a true result
 * the new part arrives during later session steps, so tests call Settle or step by hand before
 * they look at the slot. Changes stay apart from the save data until Save is called.
 */
using Kuon.Closet;
using Kuon.Data.Master;
using Kuon.Engine.Core;
using Kuon.Engine.Model;
using System.Numerics;
using Inner = Kuon.Data.Master.ClothesInfo.InnerTypes.InnerType;
using Kind = Kuon.Data.Master.ProductInfo.Item.Contains;

namespace Kuon.Tests.Closet;

public sealed class ClosetCharacterTests
{
    [Fact]
    public void The_worn_hat_again_comes_off_and_the_worn_top_again_stays_without_a_load()
    {
        // The setup callback edits the save while the rig is being built, so the hat is already
        // held when the closet opens.
        using var rig = new ClosetRig(s => ClosetRig.Hold(s, Kind.Clothes, 15010));
        var c = rig.Character;
        Assert.True(c.ChangeClothes(rig.Parser.GetCloth(15010)!));
        Assert.True(c.IsLoading);
        rig.Settle();
        Assert.Equal(15010, c.GetClothId(Inner.OnHead));
        Assert.False(c.ChangeClothes(rig.Parser.GetCloth(15010)!));
        // An empty slot reads as -1. The second tap needs no Settle, because removal happens
        // within the call.
        Assert.Equal(-1, c.GetClothId(Inner.OnHead));
        // Kept to compare by reference: a reload of the same dress would give the same id but
        // another object.
        var dress = c.ModelDic[Inner.Clothes].Model;
        Assert.False(c.ChangeClothes(rig.Parser.GetCloth(11000)!));
        Assert.False(c.IsLoading);
        Assert.Same(dress, c.ModelDic[Inner.Clothes].Model);
    }

    [Fact]
    public void A_row_without_a_model_takes_the_slot_off()
    {
        using var rig = new ClosetRig(s => ClosetRig.Hold(s, Kind.Clothes, 15010));
        rig.Character.ChangeClothes(rig.Parser.GetCloth(15010)!);
        rig.Settle();
        // The row 15000 has no model and shares the hat's slot, so wearing it means wearing
        // nothing there.
        Assert.False(rig.Character.ChangeClothes(rig.Parser.GetCloth(15000)!));
        Assert.Equal(-1, rig.Character.GetClothId(Inner.OnHead));
    }

    [Fact]
    public void A_new_part_shows_hidden_first_then_in_place_of_the_old_behind_the_veil()
    {
        using var rig = new ClosetRig(s => ClosetRig.Hold(s, Kind.Clothes, 11010));
        var c = rig.Character;
        var old = c.ModelDic[Inner.Clothes].Model!;
        bool ended = false;
        c.SetLoadEndCallback(() => ended = true);
        Assert.True(c.ChangeClothes(rig.Parser.GetCloth(11010)!));
        Assert.True(rig.Scene.clothCharacter!.clothLoadUI!.IsShown);
        GameObject? placed = null;
        // Stops at the very step where the new part exists at scale zero, which is how it is told
        // from the visible ones; 120 steps is the limit.
        Assert.True(rig.Session.StepUntil(() =>
        {
            placed = EngineObject.FindObjectsOfType<LayeredModel>().Select(m => m.GameObject).FirstOrDefault(g => g.Transform.LocalScale == Vector3.Zero);
            return placed != null;
        }, 120));
        Assert.False(old.IsDestroyed);
        // Until the swap the slot still answers with the old id, so code asking in between sees
        // the outfit that is on screen.
        Assert.Equal(11000, c.GetClothId(Inner.Clothes));
        rig.Session.Step();
        Assert.True(old.IsDestroyed);
        Assert.Same(placed, c.ModelDic[Inner.Clothes].Model);
        Assert.Equal(Vector3.One, placed!.Transform.LocalScale);
        Assert.True(ended);
        Assert.False(c.IsLoading);
        Assert.False(rig.Scene.clothCharacter!.clothLoadUI!.IsShown);
        // The swap of the dress must leave hair and eyes as they were.
        Assert.Equal([12000, 13000], new[] { Inner.HairStyle, Inner.eye }.Select(c.GetClothId));
    }

    [Fact]
    public void A_part_that_does_not_load_counts_as_done_and_the_veil_goes_down()
    {
        using var rig = new ClosetRig(s => ClosetRig.Hold(s, Kind.Clothes, 15010));
        var row = rig.Parser.GetCloth(15010)!;
        // Copies the real hat's id, name and slot but names a model that does not exist, so the
        // load itself is what fails.
        var broken = new ClothesInfo.TableParam { id = 15010, name = row.name, type = row.type, innerType = Inner.OnHead, model = "cloth_missing", r = 1, g = 1, b = 1, a = 1 };
        var err = new StringWriter();
        var was = Console.Error;
        // Console.Error belongs to the whole process, so it is put back in a finally block even if
        // an assertion throws.
        Console.SetError(err);
        try
        {
            Assert.True(rig.Character.ChangeClothes(broken));
            rig.Settle();
        }
        finally { Console.SetError(was); }
        Assert.Contains("cloth_missing", err.ToString());
        Assert.False(rig.Scene.clothCharacter!.clothLoadUI!.IsShown);
        // The slot takes the id although no model came, so a failed load is neither rolled back
        // nor left waiting.
        Assert.Equal(15010, rig.Character.GetClothId(Inner.OnHead));
    }

    /// <summary>
    /// A place of 0 is ambiguous by itself: 19370 is a boutonniere at place 0, while the hat 15010
    /// gives 0 because there is none. The returned flag tells them apart.
    /// </summary>
    [Theory]
    [InlineData(19390, true, 2)]
    [InlineData(19370, true, 0)]
    [InlineData(15010, false, 0)]
    public void A_newly_worn_boutonniere_is_told_by_its_place(int id, bool changed, int place)
    {
        using var rig = new ClosetRig(s => ClosetRig.Hold(s, Kind.Clothes, id));
        rig.Character.ChangeClothes(rig.Parser.GetCloth(id)!);
        rig.Settle();
        Assert.Equal(changed, rig.Character.IsBoutonniereChanged(out int num));
        Assert.Equal(place, num);
        Assert.True(rig.Character.IsChanged());
        // Saving makes the present outfit the one later changes are measured against, so both
        // questions turn to false.
        rig.Character.Save();
        Assert.False(rig.Character.IsBoutonniereChanged(out _));
        Assert.False(rig.Character.IsChanged());
    }

    [Fact]
    public void A_worn_id_the_catalogue_lacks_is_left_out_of_the_outfit_and_its_sums()
    {
        using var rig = new ClosetRig(s => { s.CharacterData.ClothesIds = [11000, 12000, 13000, 99999]; });
        Assert.DoesNotContain(99999, rig.Character.GetClothIds());
        rig.Character.Save();
        // Sorted before comparing, because the order in which ids are saved is not what this test
        // fixes.
        Assert.Equal([11000, 12000, 13000], rig.Save.CharacterData.ClothesIds.Order());
        Assert.Equal(0, rig.Save.CharacterData.CoinBonus);
    }

    [Fact]
    public void An_unsaved_bonus_garment_shows_on_the_level_panel_at_once()
    {
        using var rig = new ClosetRig(s => ClosetRig.Hold(s, Kind.Clothes, 12055));
        var level = rig.Scene.closetLevel!;
        // Read before the change and used as the base, so the test depends on the garment's own 3
        // percent and not on what the first outfit gives.
        var before = level.BonusSums().coin;
        rig.ShowType(ClothesInfo.Types.Type.HairStyle);
        rig.Pick(12055);
        Assert.Equal(before + 3, level.BonusSums().coin);
        Assert.Equal($"+{before + 3}%", level.coinBonusText!.Value);
        // The panel has moved, yet the save still names the old hair at index 1: the sum comes
        // from what she wears now.
        Assert.Equal(12000, rig.Save.CharacterData.ClothesIds[1]);
    }

    [Fact]
    public void The_voice_list_takes_the_personalitys_own_talk_file_else_the_shared_one()
    {
        using var rig = new ClosetRig(s => s.CharacterData.Personality = 3);
        var lip = EngineObject.FindObjectOfType<ClosetLipSync>()!;
        var row = rig.Scene.clothCharacter!.loader!.charaInfo!;
        var expected = new Dictionary<int, string>();
        foreach (var name in row.talk[11].Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            // With personality 3 the file ending in "-3" is tried first and the shared one is
            // taken when that gives null; a name with neither is skipped.
            var table = MasterDataLoader.Load<TalkInfo>($"Assets/TalkInfo({name}-3)") ?? MasterDataLoader.Load<TalkInfo>($"Assets/TalkInfo({name})");
            if (table == null) continue;
            // Keys restart at 0 for each file, so a later file overwrites an earlier one. After
            // files of 5 and 3 rows, keys 0 to 2 come from the second and 3 to 4 from the first.
            for (int k = 0; k < table.VoiceSheet.Param.Count; k++) expected[k] = table.VoiceSheet.Param[k].fileName;
        }
        Assert.NotEmpty(expected);
        Assert.Equal(expected, lip.SoundList);
        Assert.False(lip.Play([9999, 10000]));
    }
}
