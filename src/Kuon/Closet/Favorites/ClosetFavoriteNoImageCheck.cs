using Kuon.Data.Master;
using Kuon.Data.Save;
using Kuon.Engine.Core;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Scenes;

namespace Kuon.Closet.Favorites;

/// <summary>
/// Once the closet has opened, asks whether to take again the portraits of one tab's slots that have none: a
/// file missing, or read and found damaged (so each named file is read first). "はい" opens the closet again,
/// which takes them while its loading veil stays up.
/// </summary>
public sealed class ClosetFavoriteNoImageCheck : Component
{
    public const string RetakeText = "「NOIMAGE」になっている\nコーディネートデータがあります。\n再撮影を行いますか？ \n\n※撮影には最大１分程度かかる\n可能性があります。 ";
    public static readonly string[] RetakeButtons = ["はい", "いいえ"];

    public ClosetFavoritePage.FavoriteTab tab;
    public ClosetFavoIconManager? iconManager;
    private bool checkFile;
    private List<string>? reading;

    public bool Checking => checkFile || reading != null;

    protected internal override void Start()
    {
        var ctx = DataBase.Instance?.SceneContext;
        checkFile = ctx?.FashionShowToCloset != true && ctx?.SaveClosetFashion != true;
    }

    /// <summary>The named icons of the tab's slots (none for empty kept outfits).</summary>
    public List<string?> Names()
    {
        var chara = SaveSystem.Instance?.SaveData?.CharacterData;
        if (chara == null) return [];
        if (tab == ClosetFavoritePage.FavoriteTab.User)
            return Enumerable.Range(0, chara.GetFavoriteCount()).Select(i => (string?)chara.GetFavorite(i).FileName).ToList();
        return chara.CoordinateList.Where(c => !c.IsEmpty).Select(c => (string?)c.FileName).Where(n => !string.IsNullOrEmpty(n)).ToList();
    }

    protected internal override void Update()
    {
        if (checkFile && LoadSystem.Instance?.IsWaitLoadEnd != true && LoadSystem.Instance?.CurrentState == LoadSystem.State.NONE)
        {
            checkFile = false;
            reading = new();
            foreach (var n in Names())
                if (iconManager != null && ClosetFavoIconManager.CheckFileName(n) == ClosetFavoIconManager.FileCheckStatus.Load)
                {
                    reading.Add(n!);
                    iconManager.Load(n, _ => { });
                }
        }
        if (reading == null || iconManager == null || reading.Any(iconManager.IsLoading)) return;
        reading = null;
        if (!Names().Any(iconManager.IsMissing)) return;
        DialogSystem.Instance?.Show(RetakeText, RetakeButtons, answer =>
        {
            if (answer != 0) return;
            if (tab == ClosetFavoritePage.FavoriteTab.User) ClosetScene.RemakeUserNoImage = true;
            else ClosetScene.RemakeFashionNoImage = true;
            SceneSystem.Instance?.Load(SceneSystem.Type.SCENE, ClosetScene.SceneName);
        }, DialogSystem.Layout.TitleContent);
    }
}
