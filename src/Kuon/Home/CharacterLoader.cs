using Kuon.Data.Master;
using Kuon.Data.Records;
using Kuon.Engine.Animation;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.Model;
using Kuon.Frame.Scenes;
using Kuon.Frame.Util;

namespace Kuon.Home;

/// <summary>
/// Builds the character of a screen through three chained load jobs behind the loading overlay: the tables,
/// the model with the worn clothes (linked to it and tinted), and the animator of the personality and level.
/// </summary>
public sealed class CharacterLoader : Component
{
    public enum Mode { GameScene = 0, CameraScene = 1 }

    public const string Folder = "Character/";

    /// <summary>The picture a garment's row puts on its model; a missing one is said once and the model keeps its own.</summary>
    internal static Texture2D? GarmentTexture(AssetRequest? request)
    {
        var texture = request?.Get<Texture2D>();
        if (request != null && texture == null) MissingContent.Tell($"garment texture {request.Path} is missing; the garment keeps its own");
        return texture;
    }
    public const string CameraAnimator = "Character/kuon/kuon-camera-1";

    private readonly List<AssetRequest?> loadReq = new();
    private readonly List<Color> colors = new();
    private readonly List<int> wornIds = new();
    public CharaInfo.Table? charaTable;
    /// <summary>The row of the model and the talk files: always the first.</summary>
    public CharaInfo.TableParam? charaInfo;
    public ClothesInfo? clothes;
    public LayeredModel? model;
    public LayeredModel?[] subModel = [];
    public ModelLinker? linker;
    public readonly List<SubModelLinker> subLinkers = new();
    private Mode mode;
    public int overrideRelationLevel = -1;
    private MasterDataRequest<CharaInfo>? charaReq;
    private MasterDataRequest<ClothesInfo>? clothesReq;

    /// <summary>The model's animator (the talk engine moves it).</summary>
    public Animator? animator;

    /// <summary>A drawn figure standing in for the model on a screen that shows no model (a developer page).</summary>
    public GameObject? standIn;

    public bool HasModel => (model != null && !model.IsDestroyed) || (standIn != null && !standIn.IsDestroyed);
    public IReadOnlyList<Color> Colors => colors;
    /// <summary>The clothes ids the parts were loaded for, in worn order (ids without a table row left out).</summary>
    public IReadOnlyList<int> WornIds => wornIds;
    public Mode LoadMode => mode;
    /// <summary>The content path of the animator asked for last.</summary>
    public string? AnimatorPath { get; private set; }

    public void OnLoad(Mode mode) => OnLoad(mode, -1, -1);

    /// <summary>The character at that relation level and personality (-1: the saved ones), e.g. as she was in a memory.</summary>
    public void OnLoad(Mode mode, int loadRelationLevel, int personalID)
    {
        this.mode = mode;
        overrideRelationLevel = loadRelationLevel;
        loadPersonality = personalID;
        LoadSystem.Instance?.AddLoadJob(new LoadFuncData(StartTables, PollTables));
    }

    private int loadPersonality = -1;

    /// <summary>Queues the animator job again (a new relation level); -1: the saved personality.</summary>
    public void LoadAnimation(int personality) =>
        LoadSystem.Instance?.AddLoadJob(new LoadFuncData(() => StartAnimator(personality), PollAnimator));

    private void StartTables()
    {
        charaReq = MasterDataLoader.LoadAsync<CharaInfo>(MasterDataTables.PathOf(typeof(CharaInfo)));
        clothesReq = MasterDataLoader.LoadAsync<ClothesInfo>(ExcelLoader.ClothesInfoPath);
    }

    private bool PollTables()
    {
        if (charaReq is { IsDone: false } || clothesReq is { IsDone: false }) return false;
        charaTable = charaReq?.Table?.TableSheet;
        charaInfo = charaTable is { Param.Count: > 0 } t ? t.Param[0] : null;
        clothes = clothesReq?.Table;
        charaReq = null; clothesReq = null;
        if (charaInfo == null) Debug.LogError("The character table is missing or empty: the character cannot be shown");
        LoadSystem.Instance?.AddLoadJob(new LoadFuncData(StartModel, PollModel));
        return true;
    }

    private void StartModel()
    {
        loadReq.Clear(); colors.Clear(); wornIds.Clear();
        if (charaInfo == null) return;
        loadReq.Add(Assets.LoadAsync<ModelAsset>(Folder + charaInfo.model));
        loadReq.Add(null);
        var ids = RecordServices.CurrentSaveData()?.CharacterData.ClothesIds ?? [];
        foreach (var id in ids)
        {
            var row = FindRow(clothes, id);
            if (row == null)
            {
                // an old save may name an item the table no longer has: skip it so the character still loads
                Debug.LogWarning($"Clothes {id} has no row in the clothes table and is not worn");
                continue;
            }
            wornIds.Add(id);
            loadReq.Add(Assets.LoadAsync<ModelAsset>(Folder + row.model));
            loadReq.Add(string.IsNullOrEmpty(row.texture) ? null : Assets.LoadAsync<Texture2D>(Folder + row.texture));
            colors.Add(new Color(row.r, row.g, row.b, row.a));
        }
        if (wornIds.Count != ids.Count) ids.RemoveAll(id => !wornIds.Contains(id));
    }

    /// <summary>The content path of the main model when it could not be loaded; null when it was (or was not asked for).</summary>
    public string? FailedModel { get; private set; }

    /// <summary>Her model is content like any other: one line naming the file and why, and the content error dialog, whose button quits.</summary>
    private void ModelFailed(string path)
    {
        FailedModel = path;
        Console.Error.WriteLine($"Kuon: the character model {path} cannot be loaded: {WhyNoModel(path)}");
        LoadSystem.Instance?.AddLoadEndCallBack(() =>
            Frame.Dialogs.DialogSystem.Instance?.Show(Launch.LaunchScene.ExFileErrorText, Launch.LaunchScene.ExFileErrorButton, _ => AppUtil.AppQuit()), -2);
    }

    private static string WhyNoModel(string path)
    {
        var file = Assets.ResolveFile(path, typeof(ModelAsset));
        if (file == null) return $"no file {path}{ModelAsset.Extension} in {Assets.ContentRoot}";
        try
        {
            ModelAsset.LoadFile(file);
            return "it cannot be read";
        }
        catch (Exception e) when (e is ModelFormatException or IOException or UnauthorizedAccessException) { return e.Message; }
    }

    internal static ClothesInfo.TableParam? FindRow(ClothesInfo? table, int id)
    {
        if (table == null) return null;
        foreach (var r in table.TableSheet.Param) if (r.id == id) return r;
        return null;
    }

    private bool PollModel()
    {
        foreach (var r in loadReq) if (r is { IsDone: false }) return false;
        if (loadReq.Count >= 2 && loadReq[0]?.Get<ModelAsset>() is { } main)
        {
            model = main.Instantiate(Transform);
            linker = ModelLinker.Attach(model);
            animator = linker.animator;
        }
        else if (charaInfo != null) ModelFailed(Folder + charaInfo.model);
        subLinkers.Clear();
        // without her the parts would float on their own: none is made
        int parts = model == null ? 0 : Math.Max(0, loadReq.Count / 2 - 1);
        subModel = new LayeredModel?[parts];
        var character = RecordServices.CurrentSaveData()?.CharacterData;
        for (int i = 0; i < parts; i++)
        {
            if (loadReq[2 + i * 2]?.Get<ModelAsset>() is not { } asset)
            {
                Debug.LogWarning($"The clothes model {loadReq[2 + i * 2]?.Path} cannot be loaded");
                continue;
            }
            var part = asset.Instantiate(Transform);
            subModel[i] = part;
            if (model != null)
            {
                var sub = SubModelLinker.Attach(part);
                subLinkers.Add(sub);
                sub.SetOverride(model);
                sub.ChangeDraw(GarmentTexture(loadReq[3 + i * 2]), colors[i]);
            }
            TintWithUserColor(part, character, wornIds[i]);
        }
        loadReq.Clear();
        LoadAnimation(loadPersonality);
        return true;
    }

    /// <summary>
    /// A colour the user chose for the item wins over the table look (shadows keep theirs); without one the part
    /// keeps the table look, which is the content's own colour for it.
    /// </summary>
    internal static void TintWithUserColor(LayeredModel part, CharacterData? character, int clothesId)
    {
        if (character != null && character.TryGetChangeColor(clothesId, out var hsv)) part.SetColor(hsv.ToRgba());
    }

    private void StartAnimator(int personality)
    {
        loadReq.Clear();
        if (mode == Mode.CameraScene) { AnimatorPath = CameraAnimator; loadReq.Add(Assets.LoadAsync<AnimatorController>(CameraAnimator)); return; }
        if (mode != Mode.GameScene || charaTable == null || charaTable.Param.Count == 0) return;
        var c = RecordServices.CurrentSaveData()?.CharacterData;
        if (personality < 0) personality = c?.Personality ?? 0;
        int level = overrideRelationLevel >= 0 ? overrideRelationLevel : c?.NowRelationLevel ?? 0;
        CharaInfo.TableParam row = charaTable.Param[0];
        foreach (var r in charaTable.Param) if ((int)r.personalID == personality) { row = r; break; }
        if (level < 0 || level >= row.anime.Count)
        {
            Debug.LogWarning($"No animator for relation level {level}");
            return;
        }
        AnimatorPath = Folder + row.anime[level];
        loadReq.Add(Assets.LoadAsync<AnimatorController>(AnimatorPath));
    }

    private bool PollAnimator()
    {
        foreach (var r in loadReq) if (r is { IsDone: false }) return false;
        if (linker?.animator is { } an) an.Controller = loadReq.Count > 0 ? loadReq[0]?.Get<AnimatorController>() : null;
        loadReq.Clear();
        return true;
    }
}
