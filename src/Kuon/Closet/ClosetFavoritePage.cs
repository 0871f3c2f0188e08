/*
 * Drives two scroll grids of stored outfits through dialogs, coroutines and steps polled in
 * Update. A button reads the grid's selected slot, a dialog confirms, and the answer starts the
 * work: registering a user look takes a portrait through Pose and then stores the record, loading
 * dresses the character and returns to the main page when the garments are in. Portrait retakes
 * begin with FashionIconCheck or UserIconCheck, which queue slots and stash the current look;
 * Update then handles one slot after another until Restore puts the look back. Both retakes share
 * the queue, the wait and the stash, so they must not overlap.
 */
using System.Globalization;
using Kuon.Closet.Colors;
using Kuon.Closet.Favorites;
using Kuon.Closet.Outfit;
using Kuon.Data.Master;
using Kuon.Data.Records;
using Kuon.Data.Save;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Effects;
using Kuon.Frame.Localization;
using Kuon.Frame.Pages;
using Kuon.Frame.Scenes;
using Kuon.Frame.Skins;
using Kuon.Frame.Sound;
using Kuon.Frame.Tutorial;
using Kuon.Home;
using Kuon.Home.Effects;
using TutoEx = Kuon.Data.Master.TutorialInfo.Ex.TutoEx;

namespace Kuon.Closet;

/// <summary>
/// The favourites page over the closet: the user's own looks (with a portrait each, assignable to the diet, the
/// kitchen timer and the night, lockable) and the outfits kept from fashion shows (named, dated, commented).
/// Slots are registered from the closet's current state, loaded back onto it, emptied and bought; portraits
/// missing at the start are taken again while the loading veil stays up. In save mode the fashion show asks to
/// keep its outfit: the page opens on the kept outfits, asks for a slot and a name, and returns to the home.
/// </summary>
public sealed class ClosetFavoritePage : Page
{
    /// <summary>
    /// The numbers are positions in the tabs array, where SelectTab compares them with the index.
    /// </summary>
    public enum FavoriteTab { User = 0, Fashion = 1 }
    /// <summary>
    /// The step Update has to run next; Wait means none. Keeping an outfit goes Name, then Regist,
    /// and back to Name when the user declines the name.
    /// </summary>
    public enum RegistStep { Wait = 0, Name = 1, Regist = 2 }

    public const string registText = "現在のコーディネートを\n上書き登録します\n本当によろしいですか？";
    public const string registNewText = "現在のコーディネートを登録します\n本当によろしいですか？";
    public const string loadText = "コーディネートを読み込みます\n本当によろしいですか？";
    public const string deleteText = "コーディネートを削除します\n本当によろしいですか？";
    public const string noregistText = "保存しないで終了すると\nコーディネートは失われます。\n本当によろしいですか？";
    public const string notPossessedText = "未購入アイテムが含まれているため読み込みできません";
    public const string SaveFailedText = "アイコン画像の保存に\n失敗しました。";
    public const string LockedTabText = "？？？";
    /// <summary>
    /// A kept outfit in slot 3 has the portrait name fc3 and a user look in slot 3 plain 3, so the
    /// two kinds do not overwrite each other.
    /// </summary>
    public const string FashionIconPrefix = "fc";
    public const string GameScene = "Game";
    public const string IdleState = "Kuon_Fri_idle_loop_00", BlinkState = "Blink1", BreathState = "Breath";
    public const int NoHomeEffect = 90000;
    public static readonly string[] registButtonText = ["はい", "いいえ"], loadButtonText = ["はい", "いいえ"], deleteButtonText = ["はい", "いいえ"];
    public static readonly string[] noregistButtonText = ["はい", "いいえ"], nameButtonText = ["はい", "いいえ"], notPossesedButtonText = ["OK"];
    public static readonly string[] SaveFailedButton = ["はい"];

    public readonly string[] nameText = ["", ClosetFavoriteFashionDescription.NameQuestion];
    public ClosetPageChanger? controller;
    public ISoundEffect? soundSe;
    public ClosetCharacter? character;
    public ClosetFavoriteUserVerticalScroll? userVerticalScroll;
    public ClosetFavoriteFashionVerticalScroll? fashionVerticalScroll;
    public ClosetColorChanger? changer;
    public ClosetSubSelector? selecter;
    public ClosetFavoriteCheck? favoriteCheck;
    public UIEvent onExpansion = new();
    public ClosetFavoIconManager? iconManager;
    public FashionCoordinateName? fashionCoordinateName;
    public HomeEffect? homeEffect;
    public ClosetFavoriteTab?[] tabs = [];
    public Text? fashionTabText;
    /// <summary>Draws a comment's feature for a regenerated outfit; a test may fix it.</summary>
    public Func<int, int> draw = n => Random.Shared.Next(n);

    /// <summary>
    /// Held while a user's look is being photographed and stored; the page's back, register, load
    /// and delete actions are refused meanwhile.
    /// </summary>
    private bool isRegisting;
    /// <summary>
    /// The slot that StoreUserFavorite and KeepFashionOutfit write to, set before their dialogs
    /// open; -1 until a slot is picked.
    /// </summary>
    private int selectedNo = -1;
    private ClosetFavoriteCell? userSelectedItem, fashionSelectedItem;
    private FavoriteTab nowTab;
    /// <summary>
    /// True until the show's outfit has been stored; OnBack asks for confirmation in save mode as
    /// long as it holds.
    /// </summary>
    private bool nosave = true;
    private ClosetParser? parser;
    private string registTemp = "";
    private RegistStep registStep;
    private bool makeFashionIconNext, makeUserIconNext;
    /// <summary>
    /// One queue for both retakes: each check replaces it, so a second check during a running
    /// retake would throw away the slots still waiting.
    /// </summary>
    private Queue<int> makeIconList = new();
    private float makeIconWait;
    /// <summary>
    /// Unlike skin and home effect, which go to the Main fields of the save, the touch effect in
    /// use is kept here until Restore.
    /// </summary>
    private EffectInfo.TouchData.Tag stashedTouch;
    private bool remaking;

    public FavoriteTab NowTab => nowTab;
    public bool IsRegisting => isRegisting;
    public bool IsRemaking => remaking;
    public RegistStep Step => registStep;
    public ClosetParser? Parser => parser;

    private static SaveData? Save => SaveSystem.Instance?.SaveData;
    private static DataBase.SceneContextData? Context => DataBase.Instance?.SceneContext;
    /// <summary>The fashion show asks to keep its outfit.</summary>
    public static bool IsSaveMode => Context is { FashionShowToCloset: true, SaveClosetFashion: true };

    protected internal override void Awake()
    {
        base.Awake();
        bool fashion = Context?.FashionShowToCloset == true || ClosetScene.RemakeFashionNoImage;
        SelectTab(fashion ? FavoriteTab.Fashion : FavoriteTab.User);
    }

    public void Init(ClosetParser catalogue)
    {
        parser = catalogue;
        // At relation level 10 the tab reads ？？？, at 11 it keeps its name. Without a save the
        // comparison is false and the label stays.
        if (Save?.CharacterData.RelationLevel <= 10 && fashionTabText != null) fashionTabText.Value = LockedTabText;
        registStep = RegistStep.Wait;
        if (userVerticalScroll != null) { userVerticalScroll.parser = catalogue; userVerticalScroll.UpdateFrameCount(); }
        if (fashionVerticalScroll != null) { fashionVerticalScroll.parser = catalogue; fashionVerticalScroll.UpdateFrameCount(); }
        favoriteCheck?.Initialize(catalogue);
    }

    public override Engine.Animation.Animator? Enable(FadeType type)
    {
        if (TutorialSystem.Instance is { } t)
        {
            t.PlayTutorialEx(TutoEx.ModeExclusiveCloth);
            t.PlayTutorialEx(TutoEx.FavoriteLock);
        }
        return base.Enable(type);
    }

    protected internal override void Update()
    {
        FashionRemakeStep();
        UserRemakeStep();
        RunRegistStep();
    }

    // ---- tabs

    public void OnValueChangeTab1(bool enable)
    {
        if (enable) nowTab = FavoriteTab.User;
    }

    public void OnValueChangeTab2(bool enable)
    {
        if (!enable) return;
        nowTab = FavoriteTab.Fashion;
        if (!IsSaveMode) TutorialSystem.Instance?.PlayTutorialEx(TutoEx.CoordinateSave);
    }

    public void SelectTab(FavoriteTab tab)
    {
        nowTab = tab;
        for (int i = 0; i < tabs.Length; i++) tabs[i]?.ValueChange(i == (int)tab);
    }

    public void ScrollItemUpdate()
    {
        userVerticalScroll?.UpdateInfo();
        fashionVerticalScroll?.UpdateInfo();
    }

    // ---- back

    public void OnBack()
    {
        if (isRegisting) return;
        if (!IsSaveMode)
        {
            soundSe?.Play();
            controller?.BackToMain();
            return;
        }
        if (nosave)
        {
            DialogSystem.Instance?.Show(noregistText, noregistButtonText, answer =>
            {
                if (answer == 0) LeaveSaveMode();
            }, DialogSystem.Layout.Title);
            return;
        }
        LeaveSaveMode();
    }

    private void LeaveSaveMode()
    {
        soundSe?.Play();
        if (Context is { } ctx)
        {
            // Both flags go down before the scene changes, so the next visit to the closet does
            // not open in save mode.
            ctx.FashionShowToCloset = false;
            ctx.SaveClosetFashion = false;
        }
        SceneSystem.Instance?.Load(SceneSystem.Type.SCENE, GameScene);
    }

    // ---- registering a user favourite

    public void OnRegistUser()
    {
        if (isRegisting || userVerticalScroll is not { SelectNo: >= 0 } grid) return;
        // a locked slot keeps its look: its Register button is not usable
        if (Save?.CharacterData.GetFavorite(grid.SelectNo).IsLock == true) return;
        // Slot and cell are fixed before the question is shown, so the answer acts on what was
        // selected at the tap.
        selectedNo = grid.SelectNo;
        userSelectedItem = grid.CellOf(selectedNo);
        DialogSystem.Instance?.Show(registText, registButtonText, answer =>
        {
            if (answer != 0) return;
            isRegisting = true;
            StartCoroutine(UserRegistExecute(selectedNo.ToString(CultureInfo.InvariantCulture), null));
        }, DialogSystem.Layout.Title);
    }

    /// <summary>Freezes her pose, waits three frames and takes the portrait; what follows depends on who asked.</summary>
    private IEnumerator<object?> Pose(Func<bool> take)
    {
        // Speed 0 and three plays from time 0 put layers 0 to 2 at the start of their states, so
        // portraits do not depend on the moment they were taken.
        var animator = character?.Linker?.animator;
        if (animator != null)
        {
            animator.Speed = 0;
            animator.Play(IdleState, 0, 0);
            animator.Play(BlinkState, 1, 0);
            animator.Play(BreathState, 2, 0);
        }
        try
        {
            for (int i = 0; i < 3; i++) yield return null;
            take();
        }
        finally
        {
            // In finally, so that an exception from the portrait cannot leave her frozen.
            if (animator != null) animator.Speed = 1;
        }
    }

    private IEnumerator<object?> UserRegistExecute(string filename, Action<bool>? callback)
    {
        // A callback marks a retake, whose garments have just been requested and may still be
        // loading. A user's own registration passes null and photographs what is already worn.
        if (callback != null)
            while (character?.IsLoading == true) yield return null;
        var es = EffectSystem.Instance;
        bool started = false;
        // If no touch effect preview is showing, the current one is put up and given half a
        // second. started remembers this, so a preview that was already there is left alone at the
        // end.
        if (es != null && !es.IsPreviewTouchEffect() && homeEffect?.RectTransform is { } layer)
        {
            es.PreviewTouchEffect(layer, es.NowTouchTag);
            started = true;
            yield return new WaitForSeconds(0.5f);
        }
        bool ok = false;
        // A local copy keeps the portrait going to this cell even if the field changes while the
        // routine waits.
        var cell = userSelectedItem;
        var pose = Pose(() => ok = iconManager?.Save(filename, t => cell?.UpdateTexture(t)) == true);
        while (pose.MoveNext()) yield return pose.Current;
        // A retake hands the result to its caller. Otherwise the record is stored after the
        // portrait was written, so a failed picture leaves the slot's old look untouched.
        if (callback != null) callback(ok);
        else if (ok) StoreUserFavorite(filename);
        else DialogSystem.Instance?.Show(SaveFailedText, SaveFailedButton, null, DialogSystem.Layout.Title);
        if (started) es?.DestroyPreviewTouchEffect();
        isRegisting = false;
    }

    /// <summary>The closet's current look into the selected slot: worn garments with their shown colours, skin and effects; unlocked.</summary>
    private void StoreUserFavorite(string filename)
    {
        var save = Save;
        if (save == null || character == null) return;
        var ids = character.GetClothIds();
        // One colour per garment in the same order as ids: the unsaved edit if there is one, else
        // the saved colour.
        var colors = ids.Select(id => (changer?.GetTemporaryData(id) ?? save.CharacterData.GetChangeColor(id)).Pack()).ToArray();
        var es = EffectSystem.Instance;
        save.CharacterData.SaveFavorite(ids, colors, SkinSystem.Instance.NowId,
            es != null ? (EffectInfo.DataTag.Tag)(int)es.NowTag : save.UserData.HomeEffectId,
            es?.NowTouchTag ?? save.UserData.TouchEffectId, selectedNo, filename);
        SaveSystem.Instance?.Save();
        userVerticalScroll?.UpdateInfo();
    }

    // ---- keeping the fashion show's outfit (save mode)

    public void OnRegistFashion()
    {
        if (isRegisting || fashionVerticalScroll is not { SelectNo: >= 0 } grid) return;
        var list = Save?.CharacterData.CoordinateList;
        if (list == null || grid.SelectNo >= list.Count) return;
        selectedNo = grid.SelectNo;
        fashionSelectedItem = grid.CellOf(selectedNo);
        // An empty slot is asked about as new, a filled one as an overwrite. Yes only queues the
        // Name step; the input then opens from Update with an empty name.
        DialogSystem.Instance?.Show(list[selectedNo].IsEmpty ? registNewText : registText, registButtonText, answer =>
        {
            if (answer != 0) return;
            registTemp = "";
            registStep = RegistStep.Name;
        }, DialogSystem.Layout.Title);
    }

    private void RunRegistStep()
    {
        var step = registStep;
        if (step == RegistStep.Wait) return;
        // Cleared before the step runs: AskName's callbacks set registStep again, and clearing
        // afterwards could wipe out their choice.
        registStep = RegistStep.Wait;
        if (step == RegistStep.Name) AskName();
        else KeepFashionOutfit();
    }

    private void AskName()
    {
        var input = fashionCoordinateName;
        if (input == null) return;
        input.GameObject.SetActive(true);
        input.SetName(registTemp);
        input.SetCallBack(() =>
        {
            var name = input.NameText;
            input.GameObject.SetActive(false);
            // The NoParse marks go around the name in the question alone; registTemp keeps the
            // bare text, which is what gets stored and what the input shows again after No.
            nameText[0] = string.Format(CultureInfo.InvariantCulture, ClosetFavoriteFashionDescription.NameFormat, LocalizeSystem.NoParse + name + LocalizeSystem.NoParseEnd);
            registTemp = name;
            DialogSystem.Instance?.Show(nameText, nameButtonText, answer => registStep = answer == 0 ? RegistStep.Regist : RegistStep.Name, DialogSystem.Layout.TitleContent);
        });
    }

    private void KeepFashionOutfit()
    {
        var save = Save;
        var coord = Context?.coordinatedata;
        if (save == null || coord == null || selectedNo < 0 || selectedNo >= save.CharacterData.CoordinateList.Count) return;
        // With nosave down, and isRegisting down again before the call, OnBack leaves for the home
        // without another question.
        nosave = false;
        isRegisting = true;
        coord.UserInputCoordName = registTemp;
        // An empty file name marks the outfit as having no portrait; the next FashionIconCheck
        // queues it for one.
        coord.FileName = "";
        save.CharacterData.CoordinateList[selectedNo] = coord;
        SaveSystem.Instance?.Save();
        isRegisting = false;
        OnBack();
    }

    // ---- loading a stored outfit

    public void OnLoadUser() => AskLoad(FavoriteTab.User);
    public void OnLoadFashion() => AskLoad(FavoriteTab.Fashion);

    private void AskLoad(FavoriteTab tab)
    {
        ClosetFavoriteVerticalScroll? grid = tab == FavoriteTab.User ? userVerticalScroll : fashionVerticalScroll;
        if (isRegisting || grid is not { SelectNo: >= 0 }) return;
        int slot = grid.SelectNo;
        DialogSystem.Instance?.Show(loadText, loadButtonText, answer =>
        {
            if (answer == 0) Load(tab, slot);
        }, DialogSystem.Layout.Title);
    }

    /// <summary>Every garment possessed; a garment the catalogue lacks (an old save) counts as not possessed.</summary>
    public bool CheckHasClothes(IEnumerable<int> ids) => parser != null && ids.All(parser.HasPossessedClothes);

    private void Load(FavoriteTab tab, int slot)
    {
        var chara = Save?.CharacterData;
        if (chara == null || character == null) return;
        int[] ids;
        uint[] colors;
        FavoriteData? fav = null;
        if (tab == FavoriteTab.User)
        {
            fav = chara.GetFavorite(slot);
            ids = fav.ClothesIds;
            colors = fav.Colors;
        }
        else
        {
            if (slot >= chara.CoordinateList.Count) return;
            ids = chara.CoordinateList[slot].ClothIdList;
            colors = chara.CoordinateList[slot].ColorList;
        }
        // One missing garment refuses the whole outfit, and the check stands before any change, so
        // a refusal leaves the worn look as it is.
        if (!CheckHasClothes(ids))
        {
            DialogSystem.Instance?.Show(notPossessedText, notPossesedButtonText, null, DialogSystem.Layout.Title);
            return;
        }
        character.ChangeClothes(ids);
        // a kept outfit's colours only when they pair with its garments one to one
        if (fav != null || ids.Length == colors.Length) changer?.ResetTemporaryData(ids, colors);
        if (fav != null) WearLook(fav);
        selecter?.Reset(true);
        // ChangeClothes only starts the loading, so the page stays until the character reports
        // that it is done.
        StartCoroutine(WaitChangeCloth(() => controller?.BackToMain()));
    }

    private void WearLook(FavoriteData fav)
    {
        SkinSystem.Instance.ChangeSkin(fav.SkinId);
        if (EffectSystem.Instance is { } es)
        {
            if ((int)es.NowTag != (int)fav.EffectTag && homeEffect != null)
            {
                homeEffect.Play((int)fav.EffectTag);
                es.ChangeTimeMaskEffect(homeEffect.Transform, false);
            }
            if (homeEffect?.RectTransform is { } layer) es.PreviewTouchEffect(layer, fav.TouchEffectTag);
            es.NowTouchTag = fav.TouchEffectTag;
        }
    }

    public IEnumerator<object?> WaitChangeCloth(Action action)
    {
        while (character?.IsLoading == true) yield return null;
        action();
    }

    // ---- deleting and details

    public void OnDeleteFashion()
    {
        if (isRegisting) return;
        DialogSystem.Instance?.Show(deleteText, deleteButtonText, answer =>
        {
            if (answer != 0) return;
            // Read before OnDelete, so the cleared cell can still be found and given the default
            // picture.
            int slot = fashionVerticalScroll?.SelectNo ?? -1;
            fashionVerticalScroll?.OnDelete();
            if (slot >= 0) fashionVerticalScroll?.CellOf(slot)?.UpdateTexture(iconManager?.defaultIconFashion);
        }, DialogSystem.Layout.Title);
    }

    public void OnDescriptionFashion()
    {
        if (!isRegisting) fashionVerticalScroll?.OnDescription();
    }

    // ---- buying a slot: the price, the slot and one save together

    public void OnAddUser()
    {
        var chara = Save?.CharacterData;
        if (isRegisting || chara == null || favoriteCheck == null) return;
        int held = chara.GetFavoriteCountAll();
        if (held >= chara.GetFavoriteMaxAll()) return;
        favoriteCheck.Show(held, paid =>
        {
            if (!paid) return;
            userVerticalScroll?.AddFavoriteFrame();
            onExpansion.Invoke();
        });
    }

    public void OnAddFashion()
    {
        var chara = Save?.CharacterData;
        if (chara == null || favoriteCheck == null) return;
        int held = chara.CoordinateList.Count;
        if (held >= CoordinateData.CoordMax) return;
        favoriteCheck.Show(held, paid =>
        {
            if (!paid) return;
            fashionVerticalScroll?.AddFavoriteFrame();
            onExpansion.Invoke();
        });
    }

    // ---- portraits taken again at the closet's start

    /// <summary>Kept outfits without a portrait (or, when asked, with a missing one): true when their retake started.</summary>
    public bool FashionIconCheck()
    {
        var list = Save?.CharacterData.CoordinateList;
        makeIconList = new Queue<int>();
        if (list != null)
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (c.IsEmpty) continue;
                // An outfit without a file name is queued whenever this check runs. One that has a
                // name is examined just when RemakeFashionNoImage is set, and queued if it cannot
                // be loaded or is damaged.
                if (string.IsNullOrEmpty(c.FileName) || (ClosetScene.RemakeFashionNoImage && ClosetFavoIconManager.CheckFileName(c.FileName) != ClosetFavoIconManager.FileCheckStatus.Load)
                    || (ClosetScene.RemakeFashionNoImage && Damaged(c.FileName)))
                    makeIconList.Enqueue(i);
            }
        makeFashionIconNext = makeIconList.Count > 0;
        if (!makeFashionIconNext) return false;
        Stash();
        return true;
    }

    /// <summary>User slots whose portrait is missing or damaged, once the user asked for them: true when their retake started.</summary>
    public bool UserIconCheck()
    {
        if (!ClosetScene.RemakeUserNoImage) return false;
        var chara = Save?.CharacterData;
        makeIconList = new Queue<int>();
        if (chara != null)
            for (int i = 0; i < chara.GetFavoriteCount(); i++)
            {
                var name = chara.GetFavorite(i).FileName;
                // Narrower than the outfit check: a missing or unreadable picture counts, and
                // other CheckFileName results are passed over.
                if (ClosetFavoIconManager.CheckFileName(name) == ClosetFavoIconManager.FileCheckStatus.NotExist || Damaged(name)) makeIconList.Enqueue(i);
            }
        makeUserIconNext = makeIconList.Count > 0;
        if (!makeUserIconNext) return false;
        Stash();
        return true;
    }

    /// <summary>
    /// A file that exists but yields no picture when read. A missing file is not damaged by this
    /// test, so callers test for that separately.
    /// </summary>
    private static bool Damaged(string name) =>
        ClosetFavoIconManager.CheckFileName(name) == ClosetFavoIconManager.FileCheckStatus.Load && ClosetFavoIconManager.ReadIcon(OutfitIcon.PathOf(name)) == null;

    private void Stash()
    {
        // The save is sure to exist: callers get here with at least one queued slot, and slots
        // come from the save.
        var save = Save!;
        save.CharacterData.SaveCurrentClothes();
        save.UserData.SkinIdMain = save.UserData.SkinId;
        save.UserData.HomeEffectIdMain = save.UserData.HomeEffectId;
        stashedTouch = EffectSystem.Instance?.NowTouchTag ?? save.UserData.TouchEffectId;
        // Portraits start from skin 0 and the effect NoHomeEffect; Restore brings back both from
        // the Main copies just made.
        SkinSystem.Instance.ChangeSkin(0);
        homeEffect?.Play(NoHomeEffect);
        makeIconWait = 1.0f;
        remaking = true;
    }

    private void FashionRemakeStep()
    {
        if (makeIconWait > 0)
        {
            makeIconWait -= Time.DeltaTime;
            return;
        }
        if (!makeFashionIconNext) return;
        // The flag is lowered while a slot is worked on and raised again by the portrait's
        // callback, so slots run one by one. With slots 1 and 4 queued, the first pass takes 1,
        // the second 4, and the third finds the queue empty and restores the look.
        makeFashionIconNext = false;
        var list = Save?.CharacterData.CoordinateList;
        if (list == null || makeIconList.Count == 0)
        {
            Restore(fashion: true);
            return;
        }
        int slot = makeIconList.Dequeue();
        var rec = list[slot];
        // The cell gets the new picture directly just when the outfits tab is in front;
        // ScrollItemUpdate in Restore refreshes the grids in any case.
        fashionSelectedItem = nowTab == FavoriteTab.Fashion ? fashionVerticalScroll?.CellOf(slot) : null;
        var known = parser == null ? rec.ClothIdList : rec.ClothIdList.Where(id => parser.GetCloth(id) != null).ToArray();
        if (known.Length != rec.ClothIdList.Length) Debug.LogWarning($"保存コーデ {slot} にカタログにない衣装があるため除いて撮影します");
        character?.ChangeClothes(known);
        // The full lists are passed, not the filtered garments, since colours match ids by
        // position.
        if (rec.ClothIdList.Length == rec.ColorList.Length) changer?.ResetTemporaryData(rec.ClothIdList, rec.ColorList);
        string name = FashionIconPrefix + slot.ToString(CultureInfo.InvariantCulture);
        StartCoroutine(FashionRegistExecute(name, ok =>
        {
            var analyzer = new CoordinateAnalyzer();
            analyzer.Analyze(rec.ClothIdList);
            int n = analyzer.GetFeatrues().Count;
            // draw gets the number of features and by default answers 0 to n - 1: with 3 features,
            // 0, 1 or 2. No features gives -1.
            rec.CommentIndex = n > 0 ? draw(n) : -1;
            // A failed portrait leaves the name empty, so the next check tries again; the queue
            // goes on to the following slot either way.
            rec.FileName = ok ? name : "";
            makeFashionIconNext = true;
        }));
    }

    private IEnumerator<object?> FashionRegistExecute(string name, Action<bool> done)
    {
        while (character?.IsLoading == true) yield return null;
        bool ok = false;
        var cell = fashionSelectedItem;
        var pose = Pose(() => ok = iconManager?.Save(name, t => cell?.UpdateTexture(t)) == true);
        while (pose.MoveNext()) yield return pose.Current;
        done(ok);
    }

    private void UserRemakeStep()
    {
        if (makeIconWait > 0)
        {
            makeIconWait -= Time.DeltaTime;
            return;
        }
        if (!makeUserIconNext) return;
        // Same round as in FashionRemakeStep: lowered here, raised by the callback, and the look
        // is restored when the queue is empty.
        makeUserIconNext = false;
        var chara = Save?.CharacterData;
        if (chara == null || makeIconList.Count == 0)
        {
            Restore(fashion: false);
            return;
        }
        int slot = makeIconList.Dequeue();
        var fav = chara.GetFavorite(slot);
        selectedNo = slot;
        userSelectedItem = userVerticalScroll?.CellOf(slot);
        var known = parser == null ? fav.ClothesIds : fav.ClothesIds.Where(id => parser.GetCloth(id) != null).ToArray();
        if (known.Length != fav.ClothesIds.Length) Debug.LogWarning($"お気に入り {slot} にカタログにない衣装があるため除いて撮影します");
        character?.ChangeClothes(known);
        changer?.ResetTemporaryData(fav.ClothesIds, fav.Colors);
        // User looks are photographed with their own skin and effects, so WearLook replaces the
        // plain ones from Stash for every slot.
        WearLook(fav);
        // the slot keeps its own name: a stored name that is not a slot name is never written to
        StartCoroutine(UserRegistExecute(slot.ToString(CultureInfo.InvariantCulture), ok =>
        {
            // The record is rewritten if the picture was taken and its name differs from the slot
            // number: slot 2 must be called 2. Everything else is copied, the lock included; the
            // Save in Restore then covers it.
            if (ok && fav.FileName != slot.ToString(CultureInfo.InvariantCulture))
                chara.SetFavorite(slot, new FavoriteData(fav.ClothesIds, fav.Colors, fav.SkinId, fav.EffectTag, fav.TouchEffectTag, slot.ToString(CultureInfo.InvariantCulture), fav.IsLock));
            makeUserIconNext = true;
        }));
    }

    /// <summary>The stashed look back on, saved; the veil may go down.</summary>
    private void Restore(bool fashion)
    {
        var save = Save;
        if (save != null)
        {
            // The stashed clothes go back into the record first, because the next line dresses her
            // from ClothesIds.
            save.CharacterData.ApplyMainClothExe();
            character?.ChangeClothes(save.CharacterData.ClothesIds);
            changer?.ResetTemporaryData([], []);
            save.UserData.SkinId = save.UserData.SkinIdMain;
            save.UserData.HomeEffectId = save.UserData.HomeEffectIdMain;
            SkinSystem.Instance.ChangeSkin(save.UserData.SkinId);
            homeEffect?.Play((int)save.UserData.HomeEffectId);
            if (EffectSystem.Instance is { } es)
            {
                // The retakes may have left a touch effect preview running through WearLook.
                es.DestroyPreviewTouchEffect();
                es.NowTouchTag = stashedTouch;
            }
            SaveSystem.Instance?.Save();
        }
        remaking = false;
        // Outside the save check, so the loading veil is released even when there is no save to
        // restore from.
        LoadSystem.Instance?.ResumeLoadEnd();
        // Just the finished retake's request is cleared; one for the other kind stays set.
        if (fashion) ClosetScene.RemakeFashionNoImage = false;
        else ClosetScene.RemakeUserNoImage = false;
        ScrollItemUpdate();
    }
}
