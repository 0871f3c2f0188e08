using Kuon.Closet;
using Kuon.Data.Master;
using Kuon.Data.Records;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.Model;
using Kuon.Frame.Util;
using InnerType = Kuon.Data.Master.ClothesInfo.InnerTypes.InnerType;

namespace Kuon.Home;

/// <summary>
/// The worn part models of a character, one per inner slot, and their swap at run time: the new parts load
/// asynchronously, each is placed hidden (scale 0), bound to the main model and tinted, and shown the next
/// frame in place of the slot's old part, so a slot never shows two parts or none in between. The home's
/// character and the closet's share it.
/// </summary>
public sealed class ClothesParts
{
    /// <summary>One part being loaded by a clothes change.</summary>
    public sealed class LoadExecuter
    {
        public int id;
        public InnerType innerType;
        public AssetRequest? resReq, texReq;
        public LayeredModel? nextActivate;
        public Color color;
        public bool IsDone => (resReq == null || resReq.IsDone) && (texReq == null || texReq.IsDone);
    }

    private readonly Dictionary<InnerType, ClosetCharacter.ModelInfo> modelDic = new();
    private List<LoadExecuter>? loadExecuter;
    // a change shown as one: all parts are placed once every load is done, and shown (with the emptied slots) the frame after
    private bool together, placedAll;
    private readonly List<InnerType> emptied = new();

    /// <summary>The loader whose main model the parts follow.</summary>
    public CharacterLoader? loader;
    /// <summary>Where new parts are placed; the loader's object when none is set.</summary>
    public Transform? modelParent;
    /// <summary>The colours the parts are tinted with over their saved ones (the closet's unsaved edits); none: the saved ones.</summary>
    public Func<int, HSV?>? colorOverride;

    public IReadOnlyDictionary<InnerType, ClosetCharacter.ModelInfo> ModelDic => modelDic;
    public bool IsLoading => loadExecuter != null;
    /// <summary>The pending loads; none while idle.</summary>
    public IReadOnlyList<LoadExecuter>? Pending => loadExecuter;

    /// <summary>
    /// Takes the loader's part models of the saved outfit into their slots; the loader lets go of them, so the
    /// parts are owned (and destroyed) here. Ids without a row are skipped; of two ids of one slot the later wins.
    /// </summary>
    public void TakeOver(CharacterLoader from, Func<int, ClothesInfo.TableParam?> rowOf)
    {
        loader = from;
        for (int i = 0; i < from.WornIds.Count && i < from.subModel.Length; i++)
        {
            var id = from.WornIds[i];
            if (rowOf(id) is not { } row) continue;
            var part = from.subModel[i]?.GameObject;
            if (modelDic.TryGetValue(row.innerType, out var twice))
            {
                twice.Delete();
                twice.Set(id, part);
            }
            else modelDic[row.innerType] = new ClosetCharacter.ModelInfo(id, part);
            from.subModel[i] = null;
        }
    }

    /// <summary>Destroys every worn part and empties the slots.</summary>
    public void Clear()
    {
        foreach (var m in modelDic.Values) m.Delete();
        modelDic.Clear();
    }

    /// <summary>Destroys a slot's part and removes the slot.</summary>
    public void Remove(InnerType innerType)
    {
        if (!modelDic.Remove(innerType, out var slot)) return;
        slot.Delete();
    }

    public int GetClothId(InnerType innerType) => modelDic.TryGetValue(innerType, out var m) ? m.Id : -1;

    /// <summary>
    /// Starts loading the rows' parts; a change replacing an unfinished one drops the parts that one already made
    /// (hidden, they would linger as touch areas).
    /// </summary>
    public void Begin(IEnumerable<ClothesInfo.TableParam> rows)
    {
        DropPending();
        together = false;
        loadExecuter = new List<LoadExecuter>();
        Queue(rows);
    }

    /// <summary>
    /// Starts a change that shows as one: the rows' parts are placed hidden once all of them have loaded, and the
    /// next frame they show and the <paramref name="empty"/> slots lose their parts, all in that frame. With
    /// nothing to load or empty the change still takes its two frames.
    /// </summary>
    public void BeginTogether(IEnumerable<ClothesInfo.TableParam> rows, IEnumerable<InnerType> empty)
    {
        DropPending();
        together = true;
        placedAll = false;
        emptied.Clear();
        emptied.AddRange(empty);
        loadExecuter = new List<LoadExecuter>();
        Queue(rows);
    }

    private void Queue(IEnumerable<ClothesInfo.TableParam> rows)
    {
        foreach (var row in rows)
            loadExecuter!.Add(new LoadExecuter
            {
                id = row.id,
                innerType = row.innerType,
                texReq = string.IsNullOrEmpty(row.texture) ? null : Assets.LoadAsync<Texture2D>(CharacterLoader.Folder + row.texture),
                resReq = Assets.LoadAsync<ModelAsset>(CharacterLoader.Folder + row.model),
                color = new Color(row.r, row.g, row.b, row.a),
            });
    }

    private void DropPending()
    {
        if (loadExecuter == null) return;
        foreach (var e in loadExecuter)
            if (e.nextActivate != null && !e.nextActivate.IsDestroyed) EngineObject.Destroy(e.nextActivate.GameObject);
        loadExecuter = null;
    }

    /// <summary>
    /// One frame of the swap: parts placed the frame before are shown in their slots, finished loads are placed
    /// hidden. A part whose model does not load is told and counts as done without it: its slot keeps what it
    /// wears (or, when empty, records the item without a part so the outfit stays whole). True in the frame the
    /// last part shows.
    /// </summary>
    public bool Step()
    {
        if (loadExecuter == null) return false;
        if (together) return StepTogether();
        for (int i = 0; i < loadExecuter.Count;)
        {
            var e = loadExecuter[i];
            if (e.nextActivate != null)
            {
                var go = e.nextActivate.GameObject;
                if (modelDic.TryGetValue(e.innerType, out var slot)) { slot.Delete(); slot.Set(e.id, go); }
                else modelDic[e.innerType] = new ClosetCharacter.ModelInfo(e.id, go);
                go.Transform.LocalScale = System.Numerics.Vector3.One;
                loadExecuter.RemoveAt(i);
                continue;
            }
            if (e.IsDone)
            {
                if (e.resReq?.Get<ModelAsset>() is { } asset) e.nextActivate = Place(asset, e);
                else
                {
                    Console.Error.WriteLine($"Kuon: the clothes model {e.resReq?.Path} cannot be loaded; item {e.id} is worn without it");
                    if (!modelDic.ContainsKey(e.innerType)) modelDic[e.innerType] = new ClosetCharacter.ModelInfo(e.id, null);
                    loadExecuter.RemoveAt(i);
                    continue;
                }
            }
            i++;
        }
        if (loadExecuter.Count > 0) return false;
        loadExecuter = null;
        return true;
    }

    private bool StepTogether()
    {
        var pending = loadExecuter!;
        if (placedAll)
        {
            foreach (var e in pending) Show(e);
            foreach (var type in emptied) Remove(type);
            emptied.Clear();
            loadExecuter = null;
            return true;
        }
        foreach (var e in pending) if (!e.IsDone) return false;
        for (int i = 0; i < pending.Count;)
        {
            var e = pending[i];
            if (e.resReq?.Get<ModelAsset>() is { } asset) { e.nextActivate = Place(asset, e); i++; continue; }
            Console.Error.WriteLine($"Kuon: the clothes model {e.resReq?.Path} cannot be loaded; item {e.id} is worn without it");
            // the slot keeps what it wears; an empty one records the item so the outfit stays whole
            if (!modelDic.ContainsKey(e.innerType)) modelDic[e.innerType] = new ClosetCharacter.ModelInfo(e.id, null);
            pending.RemoveAt(i);
        }
        placedAll = true;
        return false;
    }

    private void Show(LoadExecuter e)
    {
        var go = e.nextActivate!.GameObject;
        if (modelDic.TryGetValue(e.innerType, out var slot)) { slot.Delete(); slot.Set(e.id, go); }
        else modelDic[e.innerType] = new ClosetCharacter.ModelInfo(e.id, go);
        go.Transform.LocalScale = System.Numerics.Vector3.One;
    }

    private LayeredModel Place(ModelAsset asset, LoadExecuter e)
    {
        var part = asset.Instantiate(modelParent ?? loader?.Transform);
        if (loader?.model != null)
        {
            var sub = SubModelLinker.Attach(part);
            sub.SetOverride(loader.model);
            sub.ChangeDraw(CharacterLoader.GarmentTexture(e.texReq), e.color);
            if (!loader.subLinkers.Contains(sub)) loader.subLinkers.Add(sub);
        }
        Tint(part, e.id);
        part.Transform.LocalScale = System.Numerics.Vector3.Zero;
        return part;
    }

    private void Tint(LayeredModel part, int id)
    {
        if (colorOverride?.Invoke(id) is { } edit) part.SetColor(edit.ToRgba());
        else CharacterLoader.TintWithUserColor(part, RecordServices.CurrentSaveData()?.CharacterData, id);
    }

    /// <summary>Tints every worn part: the override's colour where it has one, else the saved one.</summary>
    public void TintAll()
    {
        foreach (var m in modelDic.Values)
            if (m.Model?.GetComponent<LayeredModel>() is { } part) Tint(part, m.Id);
    }

    /// <summary>Destroys the worn parts and any part still waiting to show.</summary>
    public void DestroyAll()
    {
        DropPending();
        Clear();
    }
}
