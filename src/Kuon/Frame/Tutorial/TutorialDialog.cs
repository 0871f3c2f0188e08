/*
 * Shows one tip at a time as a set of pages and tells its callers when the tip has closed. Build
 * makes the objects and fills the fields, Init supplies the master data and the shared close
 * handler, and Show picks a row and draws page zero. Button presses then move nowPage and redraw
 * through ShowPage, or go to Close. Closing ends in OnExit, reached from the close clip's end when
 * there is an animator and directly otherwise. A non-null tutorial marks the dialog as busy, and
 * TutorialSystem reads that through IsPlay to decide between showing and queueing.
 */
using System.Numerics;
using Kuon.Data.Master;
using Kuon.Engine.Animation;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Scenes;
using TutoEx = Kuon.Data.Master.TutorialInfo.Ex.TutoEx;

namespace Kuon.Frame.Tutorial;

/// <summary>The paged tip dialog: a title, a page counter, a picture and a text per page, and three buttons.</summary>
public sealed class TutorialDialog : Component
{
    /// <summary>
    /// The numbers are also indexes into buttons and buttonsText, and into the name and position
    /// arrays in Build, so all of them must keep the same order.
    /// </summary>
    public enum ButtonType { Back = 0, Next = 1, Ex = 2 }

    public const string SpriteDir = "Tutorial/";
    public const string TextBack = "戻る";
    public const string TextNext = "次へ";
    public const string TextClose = "閉じる";
    /// <summary>
    /// Indexed by the number of a page's CustomButton; an empty entry, like a number outside the
    /// array, hides the Ex button.
    /// </summary>
    public static readonly string[] TextCustomButton = ["", "ショップへ"];
    public const string ShopScene = "Shop";
    public const int SortingOrder = 550;

    public TutorialInfo? info;
    public GameObject? layoutRoot;
    public Text? title;
    public Text? page;
    public Image? image;
    public Text? text;
    public Animator? animator;
    public Button?[] buttons = new Button?[3];
    public Text?[] buttonsText = new Text?[3];
    /// <summary>
    /// Set once by Init and run at each close, whereas endCBCustom belongs to the tip being shown
    /// and is cleared when it is used.
    /// </summary>
    public Action? endCallback;
    private Action? endCBCustom;
    private TutorialInfo.ExParam? tutorial;
    /// <summary>
    /// Counts from zero, and must stay below the tip's page count because PageRow indexes with it
    /// unchecked.
    /// </summary>
    private int nowPage;
    private bool hooked;

    /// <summary>
    /// Stays true while the close clip plays, since only OnExit clears the tip; a tip asked for in
    /// that time is queued by TutorialSystem.
    /// </summary>
    public bool IsPlay => tutorial != null;
    public int NowPage => nowPage;
    public TutorialInfo.ExParam? Tutorial => tutorial;

    /// <summary>
    /// Reads buttons and animator, so both must be set before it runs.
    /// </summary>
    protected internal override void Awake()
    {
        Hook();
        for (int i = 0; i < buttons.Length; i++)
        {
            // A copy made inside the loop body, because listeners capturing i would share it and
            // see 3 after the loop, which OnButton would treat as Ex.
            var type = (ButtonType)i;
            buttons[i]?.OnClick.AddListener(() => OnButton(type));
        }
    }

    private void Hook()
    {
        // The flag keeps a second call from adding the handler twice, which would run OnExit twice
        // per close.
        if (hooked || animator == null) return;
        hooked = true;
        animator.ClipEnded += (_, state) => { if (state.Tag == PanelClips.TagClose) OnExit(); };
    }

    private void OnButton(ButtonType type)
    {
        switch (type)
        {
            case ButtonType.Back: OnBack(); break;
            case ButtonType.Next: OnNext(); break;
            default: OnEx(); break;
        }
    }

    public void Init(TutorialInfo? info, Action? endCallback)
    {
        this.info = info;
        this.endCallback = endCallback;
    }

    /// <summary>Opens the tip at its first page; a tip without pages is not shown (its end action still runs).</summary>
    public void Show(TutoEx tutorialTag, Action? endCB)
    {
        var row = Row(tutorialTag);
        if (row == null || row.pages.Count == 0)
        {
            // nothing to show: the caller's flow must not wait for a close that never comes
            Run(endCB);
            return;
        }
        tutorial = row;
        nowPage = 0;
        if (animator != null)
        {
            animator.SetBool(DialogUI.EnableParam, true);
            animator.Advance(Time.DeltaTime);
        }
        else layoutRoot?.SetActive(true);
        ShowPage();
        endCBCustom = endCB;
    }

    /// <summary>
    /// The tag's number is the row's index in the sheet. Missing data or a number out of range
    /// gives null, which Show treats like a tip without pages.
    /// </summary>
    private TutorialInfo.ExParam? Row(TutoEx tag)
    {
        var rows = info?.ExSheet.Param;
        int i = (int)tag;
        return rows != null && i >= 0 && i < rows.Count ? rows[i] : null;
    }

    /// <summary>
    /// Goes from the tip's page list to the shared page sheet: the entry at nowPage is itself an
    /// index there. Null for an index outside the sheet, and ShowPage then hides picture and text
    /// but keeps title and counter.
    /// </summary>
    private TutorialInfo.TipPagesParam? PageRow()
    {
        if (tutorial == null || info == null) return null;
        int no = (int)tutorial.pages[nowPage];
        var pages = info.TipPagesSheet.Param;
        return no >= 0 && no < pages.Count ? pages[no] : null;
    }

    private bool EnhancementWaiting => TutorialSystem.Instance is { EnhanceQueneCount: > 0 };

    public void ShowPage()
    {
        if (tutorial == null) return;
        var row = PageRow();
        int count = tutorial.pages.Count;
        if (title != null) title.Value = tutorial.title;
        if (page != null) page.Value = $"{nowPage + 1}/{count}";
        if (image != null)
        {
            var texture = row == null || row.image.Length == 0 ? null : Assets.Load<Texture2D>(SpriteDir + row.image);
            // Reported only when the page names a picture; a page without one is normal and just
            // hides the image.
            if (row != null && row.image.Length > 0 && texture == null) MissingContent.Tell($"no tip picture {SpriteDir}{row.image}; the tip is shown without it");
            image.Texture = texture;
            image.Source = default;
            image.GameObject.SetActive(texture != null);
        }
        if (text != null)
        {
            text.Value = row?.text ?? "";
            text.GameObject.SetActive(text.Value.Length > 0);
        }
        // With three pages this is true at nowPage 2, where the counter reads 3/3.
        bool last = nowPage >= count - 1;
        SetButton(ButtonType.Back, nowPage > 0 ? TextBack : "");
        if (!EnhancementWaiting)
        {
            SetButton(ButtonType.Next, last ? TextClose : TextNext);
            int custom = (int)(row?.button ?? TutorialInfo.Define.CustomButton.None);
            SetButton(ButtonType.Ex, custom >= 0 && custom < TextCustomButton.Length ? TextCustomButton[custom] : "");
        }
        else
        {
            // Even the last page says next rather than close here, because OnNext goes on to the
            // waiting enhancement tip in the same dialog.
            SetButton(ButtonType.Next, TextNext);
            SetButton(ButtonType.Ex, "");
        }
        // Done last, so the layout is worked out from the new texts and from the objects now shown
        // or hidden.
        if (layoutRoot?.RectTransform is { } rt) LayoutRebuilder.ForceRebuildLayoutImmediate(rt);
    }

    private void SetButton(ButtonType type, string label)
    {
        var b = buttons[(int)type];
        if (b == null) return;
        b.GameObject.SetActive(label.Length > 0);
        if (buttonsText[(int)type] is { } t) t.Value = label;
    }

    public void OnBack()
    {
        if (tutorial == null || nowPage <= 0) return;
        nowPage--;
        ShowPage();
    }

    /// <summary>
    /// Asks for the queue again at the press, so an enhancement tip queued after the page was drawn
    /// is still shown, even if the button already reads as close.
    /// </summary>
    public void OnNext()
    {
        if (tutorial == null) return;
        if (nowPage < tutorial.pages.Count - 1)
        {
            nowPage++;
            ShowPage();
        }
        else if (!EnhancementWaiting) Close();
        else
        {
            // The next tip replaces this one without passing through OnExit, so this tip's own end
            // action is dropped and the shared handler waits for the final close.
            endCBCustom = null;
            TutorialSystem.Instance?.ShowEX();
        }
    }

    public void OnEx()
    {
        // Pages without the shop button do nothing here, so a stray call neither changes scene nor
        // closes the tip.
        if (PageRow()?.button != TutorialInfo.Define.CustomButton.Shop) return;
        SceneSystem.Instance?.Load(SceneSystem.Type.SCENE, ShopScene);
        Close();
    }

    public void Close()
    {
        // From OnNext the queue is already empty; leaving for the shop can still find tips queued
        // since the page was drawn, and these are discarded.
        TutorialSystem.Instance?.ClearList();
        if (animator != null) animator.SetBool(DialogUI.EnableParam, false);
        else
        {
            layoutRoot?.SetActive(false);
            OnExit();
        }
    }

    public void OnExit()
    {
        // Cleared before the callbacks, so that IsPlay is false and the close handler can open the
        // next queued tip at once.
        tutorial = null;
        // taken first: the close handler may show a waiting tip, which sets an end action of its own
        var custom = endCBCustom;
        endCBCustom = null;
        Run(endCallback);
        Run(custom);
    }

    private static void Run(Action? a)
    {
        // A failing action is logged and goes no further, so in OnExit the tip's own action still
        // runs after a failed shared one.
        try { a?.Invoke(); }
        catch (Exception e) { Debug.LogException(e); }
    }

    /// <summary>Builds the dialog on its own canvas under <paramref name="parent"/>.</summary>
    public static TutorialDialog Build(Transform parent)
    {
        var canvas = DialogPanels.BuildCanvas(parent, "TutorialDialog", SortingOrder);
        // The host carries the animator and this component, while only Root beneath it is switched
        // off, so hiding the tip leaves both on an object that is not itself deactivated.
        var host = GameObject.CreateUI("Tutorial", canvas.Transform);
        host.RectTransform!.Stretch();
        var root = GameObject.CreateUI("Root", host.Transform);
        root.RectTransform!.Stretch();
        root.AddComponent<CanvasGroup>();
        var shade = GameObject.CreateUI("Shade", root.Transform);
        shade.RectTransform!.Stretch();
        shade.AddComponent<Image>(i => i.Color = DialogPanels.ShadeColor);
        var window = GameObject.CreateUI("Window", root.Transform);
        var wrt = window.RectTransform!;
        wrt.SizeDelta = new Vector2(DialogPanels.WindowWidth, 760);
        window.AddComponent<Image>(i => i.Color = DialogPanels.WindowColor);
        window.AddComponent<Skins.SkinColor>(s => s.colorTag = SkinInfo.Types.Color.Window_main);

        // Hangs a text from the window's top centre, with y as the negative distance down to its
        // upper edge: the title at -30 with height 56 ends at -86, where the page counter begins.
        Text Label(string name, float y, float h, float size, Color color)
        {
            var go = GameObject.CreateUI(name, window.Transform);
            var rt = go.RectTransform!;
            rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 1); rt.Pivot = new Vector2(0.5f, 1);
            rt.SizeDelta = new Vector2(DialogPanels.WindowWidth - 60, h); rt.AnchoredPosition = new Vector2(0, y);
            return go.AddComponent<Text>(t => { t.FontSize = size; t.Alignment = TextAnchor.MiddleCenter; t.Color = color; });
        }
        var title = Label("Title", -30, 56, 36, DialogPanels.TitleColor);
        var pageNo = Label("Page", -86, 36, 24, DialogPanels.TipsColor);
        var imageGo = GameObject.CreateUI("Image", window.Transform);
        var irt = imageGo.RectTransform!;
        irt.AnchorMin = irt.AnchorMax = new Vector2(0.5f, 1); irt.Pivot = new Vector2(0.5f, 1);
        irt.SizeDelta = new Vector2(480, 300); irt.AnchoredPosition = new Vector2(0, -130);
        var image = imageGo.AddComponent<Image>(i => i.PreserveAspect = true);
        var body = Label("Text", -440, 170, 28, DialogPanels.TextColor);

        var buttons = new Button?[3];
        var labels = new Text?[3];
        string[] names = ["Back", "Next", "Ex"];
        // In ButtonType order: Back to the left and Next to the right at the same height, Ex
        // centred above them.
        float[] xs = [-190, 190, 0];
        float[] ys = [60, 60, 160];
        for (int i = 0; i < 3; i++)
        {
            var go = GameObject.CreateUI(names[i], window.Transform);
            var rt = go.RectTransform!;
            rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0);
            rt.SizeDelta = new Vector2(i == 2 ? 360 : 220, DialogPanels.ButtonHeight);
            rt.AnchoredPosition = new Vector2(xs[i], ys[i]);
            // The setup lambdas here read the loop's shared i, so they depend on being run before
            // the loop moves on.
            go.AddComponent<Image>(im => im.Color = i == 0 ? DialogPanels.TipsColor : DialogPanels.ButtonColor);
            go.AddComponent<Skins.SkinColor>(s => s.colorTag = i == 0 ? SkinInfo.Types.Color.No_main : SkinInfo.Types.Color.Yes_main);
            buttons[i] = go.AddComponent<Button>();
            var label = GameObject.CreateUI("Text", go.Transform);
            label.RectTransform!.Stretch();
            labels[i] = label.AddComponent<Text>(t => { t.FontSize = 30; t.Alignment = TextAnchor.MiddleCenter; t.Color = Color.White; });
        }
        root.SetActive(false);
        // The name given is that of the Root object made above; rename both together.
        var animator = host.AddComponent<Animator>(a => a.Controller = PanelClips.Dialog("Root"));
        return host.AddComponent<TutorialDialog>(d =>
        {
            d.layoutRoot = root;
            d.title = title;
            d.page = pageNo;
            d.image = image;
            d.text = body;
            d.animator = animator;
            d.buttons = buttons;
            d.buttonsText = labels;
        });
    }
}
