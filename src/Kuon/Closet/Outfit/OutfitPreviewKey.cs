using Kuon.Data.Records;
using Kuon.Engine.Core;
using Kuon.Engine.Platform;
using Kuon.Frame.Inputs;
using Kuon.Frame.Scenes;
using Kuon.Home;
using InnerType = Kuon.Data.Master.ClothesInfo.InnerTypes.InnerType;

namespace Kuon.Closet.Outfit;

/// <summary>
/// Until the fashion show dresses her, a development key of the home does: F12 puts the next preset outfit on her
/// behind the loading overlay, Shift+F12 captures her icon under the diet favourite's name, which no list shows.
/// </summary>
public sealed class OutfitPreviewKey : Component
{
    public const Key PreviewKey = Key.F12;

    public Character? character;
    private CoordinateBehaviour? behaviour;
    private int next;

    protected internal override void Update()
    {
        if (!Input.GetKeyDown(PreviewKey) || character is not { IsStateNormal: true, IsLoadEnd: true } c || LoadSystem.Instance is { IsLoadingUI: true }
            || !InputSystem.CanInput()) return;
        bool shift = Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift);
        if (shift)
        {
            c.stateData?.CoordinateScreenShot?.TakeFavoriteIcon(OutfitIcon.DietIcon);
            return;
        }
        var presets = PresetCoordinateData.Load(PresetCoordinateData.PresetName)?.PresetDataList;
        if (presets is not { Count: > 0 }) return;
        var preset = presets[next++ % presets.Count];
        next %= presets.Count;
        ClothesData.Instance.ReInitialize(false);
        behaviour ??= new CoordinateBehaviour(c.stateData, new List<InnerType>());
        behaviour.LoadAndChangeClothes(new CoordinateData(preset.ClothIdList) { CoordName = preset.CoordName }, true);
    }
}
