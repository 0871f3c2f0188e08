using System.Numerics;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Inputs;
using Kuon.Frame.Widgets;

namespace Kuon.Frame.DropDowns;

/// <summary>
/// A choice among a few texts: the chosen one shows in the caption; a tap opens the list of all of them
/// below the caption (above it where the screen ends), a tap on one chooses it, a tap beside the list or the
/// back key closes it unchanged. Texts show as written (no markup).
/// </summary>
public sealed class DropDown : Component, IPointerClickHandler
{
    public Text? captionText;
    /// <summary>A row of the open list; it carries a <see cref="DropDownItem"/>.</summary>
    public Prefab? itemTemplate;
    public float itemHeight = 80;
    public int maxVisibleItems = 7;
    public Color listColor = new(1, 1, 1);
    public ISoundEffect? openSE, selectSE;
    public readonly UIEvent<int> onValueChanged = new();

    private readonly List<string> options = new();
    private readonly List<DropDownItem> items = new();
    private int value;
    private GameObject? blocker;
    private GameObject? list;
    private RectTransform? content;
    private bool interactable = true;

    public IReadOnlyList<string> Options => options;
    public IReadOnlyList<DropDownItem> Items => items;
    public bool IsExpanded => list != null && list.ActiveSelf;
    public UIEvent<int> OnValueChanged => onValueChanged;

    public bool Interactable
    {
        get => interactable;
        set
        {
            interactable = value;
            if (!value) Hide();
        }
    }

    /// <summary>The chosen place; setting it tells the listeners when it changes.</summary>
    public int Value
    {
        get => value;
        set
        {
            int v = Clamp(value);
            if (v == this.value) return;
            this.value = v;
            RefreshCaption();
            onValueChanged.Invoke(v);
        }
    }

    public string? SelectedText => value >= 0 && value < options.Count ? options[value] : null;

    public void SetValueWithoutNotify(int v)
    {
        value = Clamp(v);
        RefreshCaption();
    }

    /// <summary>Replaces the texts; the chosen place stays where it can, without telling the listeners.</summary>
    public void SetOptions(IEnumerable<string> texts)
    {
        Hide();
        options.Clear();
        options.AddRange(texts);
        value = Clamp(value);
        RefreshCaption();
    }

    private int Clamp(int v) => options.Count == 0 ? 0 : Math.Clamp(v, 0, options.Count - 1);

    private void RefreshCaption()
    {
        if (captionText == null) return;
        captionText.RichText = false;
        captionText.Value = SelectedText ?? "";
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (!interactable) return;
        if (IsExpanded) Hide();
        else Show();
    }

    /// <summary>Opens the list over the screen.</summary>
    public void Show()
    {
        if (IsExpanded || options.Count == 0 || RectTransform is not { } rt) return;
        var canvas = GameObject.GetComponentInParent<Canvas>()?.RootCanvas;
        var root = canvas?.Transform ?? Transform;
        Build(root);
        blocker!.Transform.SetAsLastSibling();
        list!.Transform.SetAsLastSibling();
        blocker.SetActive(true);
        list.SetActive(true);
        Fill();
        Place(rt, canvas);
        openSE?.Play();
    }

    public void Hide()
    {
        blocker?.SetActive(false);
        list?.SetActive(false);
    }

    /// <summary>A row of the open list was tapped.</summary>
    public void Choose(int index)
    {
        Hide();
        selectSE?.Play();
        Value = index;
    }

    protected internal override void Update()
    {
        // the back key closes the list alone: it stays up until the frame's end, so the screen behind it sees its
        // back object covered in this frame whatever the order of the updates
        if (IsExpanded && InputSystem.GetEscapeDown()) StartCoroutine(HideAtEndOfFrame());
    }

    private System.Collections.IEnumerator HideAtEndOfFrame()
    {
        yield return WaitForEndOfFrame.Instance;
        Hide();
    }

    protected internal override void OnDisable() => Hide();

    protected internal override void OnDestroy()
    {
        if (blocker != null) EngineObject.Destroy(blocker);
        if (list != null) EngineObject.Destroy(list);
    }

    private void Build(Transform root)
    {
        if (list != null) return;
        blocker = GameObject.CreateUI(GameObject.Name + "Blocker", root);
        blocker.RectTransform!.Stretch();
        blocker.AddComponent<GraphicRayreciever>();
        blocker.AddComponent<DropDownBlocker>(b => b.owner = this);
        list = GameObject.CreateUI(GameObject.Name + "List", root);
        var lrt = list.RectTransform!;
        lrt.AnchorMin = lrt.AnchorMax = Vector2.Zero;
        lrt.Pivot = new Vector2(0, 1);
        list.AddComponent<Image>(i => i.Color = listColor);
        list.AddComponent<RectMask2D>();
        content = GameObject.CreateUI("Content", list.Transform).RectTransform!;
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.AnchoredPosition = Vector2.Zero;
        var lrect = lrt;
        list.AddComponent<ScrollRect>(s => { s.Content = content; s.Viewport = lrect; });
    }

    private void Fill()
    {
        while (items.Count < options.Count)
        {
            var go = itemTemplate?.Instantiate(content) ?? DropDownBuilder.DefaultItem(content!);
            var item = go.GetComponent<DropDownItem>() ?? go.AddComponent<DropDownItem>();
            items.Add(item);
        }
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            bool used = i < options.Count;
            item.GameObject.SetActive(used);
            if (!used) continue;
            var rt = item.RectTransform!;
            rt.AnchorMin = new Vector2(0, 1);
            rt.AnchorMax = new Vector2(1, 1);
            rt.Pivot = new Vector2(0.5f, 1);
            rt.SizeDelta = new Vector2(0, itemHeight);
            rt.AnchoredPosition = new Vector2(0, -i * itemHeight);
            item.Set(this, i, options[i], i == value);
        }
        content!.SizeDelta = new Vector2(0, options.Count * itemHeight);
    }

    // the list takes the caption's width, below it, or above it when the canvas ends first
    private void Place(RectTransform caption, Canvas? canvas)
    {
        var lrt = list!.RectTransform!;
        var rect = caption.WorldRect;
        float height = Math.Min(options.Count, Math.Max(1, maxVisibleItems)) * itemHeight;
        float bottomRoom = rect.YMin;
        float top = bottomRoom >= height || canvas == null || canvas.Size.Y - rect.YMax < height ? rect.YMin : rect.YMax + height;
        if (top - height < 0) top = height;
        lrt.SizeDelta = new Vector2(rect.Width, height);
        lrt.AnchoredPosition = new Vector2(rect.XMin, top);
    }
}
