/*
 * Covers the closet's tabs and item row: which types get a tab, how voice, effect and hat picks
 * reach the scene, and what the description then shows. Tests choose a type with ShowType first,
 * since the row shows the entries of the current type, and then pick through the row's handlers.
 * Results are read from the row's selection marks, the description texts, the dialog and the save.
 */
using Kuon.Closet;
using Kuon.Frame.Effects;
using CType = Kuon.Data.Master.ClothesInfo.Types.Type;
using FullvoiceState = Kuon.Data.Records.CharacterData.FullvoiceState;
using Kind = Kuon.Data.Master.ProductInfo.Item.Contains;

namespace Kuon.Tests.Closet;

public sealed class ClosetSelectorTests
{
    [Fact]
    public void A_type_without_a_wearable_item_gets_no_tab_and_keeps_its_place()
    {
        using var rig = new ClosetRig();
        var tabs = rig.Tabs.Items;
        Assert.Equal(rig.Parser.TypeCount, tabs.Count);
        // A type without a tab leaves null at its index, so the list can still be indexed by the
        // type's number.
        Assert.Null(tabs[(int)CType.tail]);
        Assert.NotNull(tabs[(int)CType.Clothes]);
        Assert.Equal((int)CType.Skin, tabs[(int)CType.Skin]!.No);
        rig.ShowType(CType.HairStyle);
        Assert.True(tabs[(int)CType.HairStyle]!.IsSelected);
        Assert.False(tabs[(int)CType.Clothes]!.IsSelected);
    }

    [Fact]
    public void Below_the_last_level_the_voices_show_no_frame_and_a_pick_is_refused()
    {
        // Both voices are held, so the refusal below can come only from the level and not from a
        // missing item.
        using var rig = new ClosetRig(s => { s.CharacterData.NowRelationLevel = 10; ClosetRig.Hold(s, Kind.Function, 30000, 30010); });
        rig.ShowType(CType.Voice);
        Assert.DoesNotContain(rig.Row.ClosetItems, i => i.IsEnable && i.IsSelectUIActive());
        Assert.Equal("未選択", rig.Scene.closetDescription!.titleText!.Value);
        rig.Row.OnSelectVoice(30010);
        var (text, buttons) = rig.Dialog();
        Assert.Equal("現在の成長段階では\n選択できません", text);
        Assert.Equal(["OK"], buttons);
        Assert.Equal(0, rig.Scene.Personality);
    }

    [Theory]
    [InlineData(30015, 1, false, FullvoiceState.Equip)]
    [InlineData(30010, 1, true, FullvoiceState.NotEquip)]
    public void A_voice_item_sets_the_personality_and_its_variant(int id, int personality, bool plain, FullvoiceState saved)
    {
        using var rig = new ClosetRig(s => ClosetRig.Hold(s, Kind.Function, 30000, 30010));
        rig.ShowType(CType.Voice);
        // The other variant is picked first, so the pick under test is a real change whatever was
        // chosen on opening.
        rig.Row.OnSelectVoice(id == 30010 ? 30015 : 30010);
        rig.Row.OnSelectVoice(id);
        Assert.Equal(personality, rig.Scene.Personality);
        // The scene's flag and the saved state run in opposite senses: 30010 sets the flag to true
        // and is saved as NotEquip, 30015 sets it to false and is saved as Equip.
        Assert.Equal(plain, rig.Scene.EquipFullvoice);
        Assert.Equal([id], rig.Row.ClosetItems.Where(i => i.IsEnable && i.IsSelectUIActive()).Select(i => i.No));
        rig.Scene.SaveExecute();
        Assert.Equal(saved, rig.Save.CharacterData.EquipFullvoice);
        Assert.Equal(personality, rig.Save.CharacterData.Personality);
    }

    [Fact]
    public void A_personal_voice_title_starts_with_the_users_name_kept_from_markup()
    {
        using var rig = new ClosetRig(s =>
        {
            ClosetRig.Hold(s, Kind.Function, 30000, 30030);
            // A name that holds markup itself. The title carries it as typed, while the
            // description must wrap it in noparse so that its tags show as text.
            s.UserData.Name = "<b>ゆう</b>";
        });
        rig.ShowType(CType.Voice);
        rig.Row.OnSelectVoice(30035);
        var d = rig.Scene.closetDescription!;
        Assert.StartsWith("<b>ゆう</b>", d.titleText!.Value);
        Assert.Contains("<noparse><b>ゆう</b></noparse>", d.descriptionText!.Value);
    }

    [Fact]
    public void A_star_on_the_empty_effect_is_dropped_and_others_stay()
    {
        using var rig = new ClosetRig(s => { s.UserData.HomeEffectId = Kuon.Data.Master.EffectInfo.DataTag.Tag.None; s.TutorialState = 22; });
        rig.ShowType(CType.Effect);
        // The effect None in the save corresponds to entry 90000 in the row, so that entry is the
        // chosen one on opening.
        Assert.Equal(90000, rig.Row.SelectNo);
        rig.Row.OnChangeOftenUseValue();
        Assert.DoesNotContain(90000, rig.Save.ProductData.OftenUseIds);
        rig.Row.OnSelectHomeEffect(90040);
        Assert.Equal(Kuon.Data.Master.EffectInfo.Data.Tag.Snow, EffectSystem.Instance!.NowTag);
        // The same call that stored nothing for 90000 now adds 90040, because the star goes to
        // whichever entry is selected.
        rig.Row.OnChangeOftenUseValue();
        Assert.Contains(90040, rig.Save.ProductData.OftenUseIds);
        Assert.True(rig.Scene.IsChanged());
    }

    [Fact]
    public void Taking_off_the_only_hat_shows_nothing_chosen()
    {
        using var rig = new ClosetRig(s => ClosetRig.Hold(s, Kind.Clothes, 15010));
        rig.ShowType(CType.OnHead);
        rig.Pick(15010);
        Assert.Equal("ベレー帽", rig.Scene.closetDescription!.titleText!.Value);
        // Picking the worn hat again takes it off. No other entry takes its place, so the
        // description falls back to its text for no choice.
        rig.Pick(15010);
        Assert.Equal("未選択", rig.Scene.closetDescription!.titleText!.Value);
        Assert.DoesNotContain(rig.Row.ClosetItems, i => i.IsEnable && i.IsSelectUIActive());
    }
}
