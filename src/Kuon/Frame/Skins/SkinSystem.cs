using Kuon.Data.Master;
using Kuon.Data.Records;
using Kuon.Data.Save;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Services;
using ImageTag = Kuon.Data.Master.SkinInfo.Types.Image;
using ColorTag = Kuon.Data.Master.SkinInfo.Types.Color;

namespace Kuon.Frame.Skins;

/// <summary>
/// The current skin: chosen by the skin id of the user record among the rows of the skin table, loaded
/// from "UI/" + the row's path; an id the table lacks falls back to skin 0 and "UI/Skin", and a row whose
/// skin asset is missing shows "UI/Skin" too.
/// </summary>
public sealed class SkinSystem : Singleton<SkinSystem>
{
    public const int DefaultSkinNo = 0;
    public const string InfoPath = "Assets/SkinInfo";
    public const string SkinRoot = "UI/";
    public const string DefaultSkinPath = "UI/Skin";

    private readonly Dictionary<int, SkinInfo.DataParam> skinInfo = new();
    private int nowId = UserData.FirstSkinId;
    private SkinData? skinData;

    public SkinSystem()
    {
        SkinData.RegisterLoader();
        Initialize();
        ChangeSkinExe(nowId, false);
    }

    public int NowId => nowId;
    public IReadOnlyDictionary<int, SkinInfo.DataParam> SkinInfo => skinInfo;
    public SkinData? SkinData => skinData;

    /// <summary>Takes the saved skin id and reads the skin table afresh (not through the table cache).</summary>
    public void Initialize()
    {
        if (SaveSystem.Instance?.SaveData is { } save) nowId = save.UserData.SkinId;
        skinInfo.Clear();
        skinData = null;
        var table = MasterDataLoader.Load<SkinInfo>(InfoPath);
        if (table == null) return;
        foreach (var row in table.DataSheet.Param) skinInfo.TryAdd(row.id, row);
    }

    public void ChangeSkin(int no) => ChangeSkinExe(no, true);

    /// <summary>Reloads the table and the saved skin and refreshes every skinned element.</summary>
    public void Reset()
    {
        Initialize();
        ChangeSkinExe(nowId, true);
    }

    public void ChangeSkinExe(int no, bool forceUpdate)
    {
        string path;
        if (skinInfo.TryGetValue(no, out var row))
        {
            nowId = no;
            path = SkinRoot + row.path;
        }
        else
        {
            nowId = DefaultSkinNo;
            path = DefaultSkinPath;
        }
        skinData = Assets.Load<SkinData>(path);
        if (skinData == null && path != DefaultSkinPath)
        {
            // a row whose skin is missing from the content: the default look, the choice itself kept
            Debug.LogError($"Skin {path} was not found: the default skin is shown");
            skinData = Assets.Load<SkinData>(DefaultSkinPath);
        }
        if (skinData == null) Debug.LogError($"Skin {DefaultSkinPath} was not found: the interface keeps its own colours and pictures");
        skinData?.Init();
        if (!forceUpdate) return;
        foreach (var element in EngineObject.FindObjectsOfType<SkinComponent>(includeInactive: true))
            if (!element.IsDestroyed) element.Refresh();
    }

    public Color GetColor(ColorTag tag) =>
        skinData != null && skinData.runtimeColorData.TryGetValue(tag, out var c) ? c : Color.White;

    public Sprite? GetSprite(ImageTag tag) =>
        skinData != null && skinData.runtimeImageData.TryGetValue(tag, out var s) ? s : null;
}
