using System.Numerics;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Skins;

namespace Kuon.Closet;

using ColorTag = Kuon.Data.Master.SkinInfo.Types.Color;
using CB = ClosetSceneBuilder;

/// <summary>The parts the closet and the shop build alike: the header bar, the tab strip with its tabs, and the item card.</summary>
public static class ClosetWidgets
{
    public const float TabWidth = 150;
    private static readonly Color Card = new(1f, 1f, 1f, 0.94f);
    private static readonly Color CardFace = new(0.93f, 0.91f, 0.95f);
    // dark enough that the white figures read on them
    private static readonly Color CoinBadge = new(0.6f, 0.36f, 0.02f), SyncBadge = new(0.1f, 0.4f, 0.65f), ExpBadge = new(0.18f, 0.45f, 0.18f);

    /// <summary>The scene's root: its canvas letterboxed on a wider screen, the backdrop, and the home effect drawn over it.</summary>
    public static GameObject Root(string scene, Color backdrop, Frame.Effects.EffectSystem.LoadType effects, out Home.Effects.HomeEffect effect)
    {
        var root = Frame.Scenes.SceneScaffold.Root(scene, out _);
        root.AddComponent<CanvasScaler>(c => c.LetterboxWhenWider = true);
        Frame.Scenes.SceneScaffold.Backdrop(root.Transform, backdrop);
        effect = Home.Effects.HomeEffect.Build(root.Transform, effects);
        return root;
    }

    /// <summary>Kuon's frame with her model's loader and the voice her lips follow.</summary>
    public readonly record struct KuonParts(GameObject Frame, GameObject Model, Home.CharacterLoader Loader, ClosetLipSync Lip);

    /// <summary>
    /// Her frame keeps the reference shape at the bottom; a taller screen adds room above her, where she stands
    /// <paramref name="tallScale"/> times larger and <paramref name="tallRaise"/> higher. Her feet stand at <paramref name="feet"/>.
    /// </summary>
    public static KuonParts KuonFrame(Transform parent, Vector3 feet, float scale, float tallScale, float tallRaise)
    {
        var frame = GameObject.CreateUI("Character", parent);
        Home.CharacterLayouter.Frame(frame, tallScale, tallRaise);
        var model = new GameObject("Loader", frame.Transform);
        model.Transform.LocalPosition = feet;
        model.Transform.LocalScale = new Vector3(scale, scale, 1);
        var loader = model.AddComponent<Home.CharacterLoader>();
        var voice = frame.AddComponent<Engine.Audio.AudioSource>(s => s.OutputGroup = Engine.Audio.AudioMixer.Voice);
        var lip = frame.AddComponent<ClosetLipSync>(l => { l.character = loader; l.voiceAudio = voice; });
        return new KuonParts(frame, model, loader, lip);
    }

    /// <summary>The top bar: back button, title, and the coin and ticket balances with their captions.</summary>
    public readonly record struct HeaderParts(RectTransform Bar, Button Back, Text Coin, Text Ticket);

    public static HeaderParts Header(Transform parent, string title)
    {
        var bar = CB.Rect(parent, "Header", new Vector2(0.5f, 1), new Vector2(0, -Frame.Header.HeaderSystem.Height - 46), new Vector2(720, 92));
        bar.GameObject.AddComponent<Image>(i => i.Color = Card);
        bar.GameObject.AddComponent<SkinColor>(c => c.colorTag = ColorTag.Window_main);
        var back = CB.SkinButton(bar.Transform, "BackButton", CB.BackLabel, new Vector2(-270, 0), new Vector2(150, 72), Kuon.Data.Master.SkinInfo.Types.Image.Button_no_M, ColorTag.Text_main, 26);
        CB.Label(bar.Transform, "Title", title, 32, new Vector2(-70, 0), new Vector2(220, 60), CB.Ink);
        CB.Label(bar.Transform, "CoinCaption", CB.CoinCaption, 20, new Vector2(110, 22), new Vector2(120, 30), CB.Ink);
        var coin = CB.Label(bar.Transform, "Coin", "0", 30, new Vector2(110, -16), new Vector2(140, 44), CB.Ink);
        CB.Label(bar.Transform, "TicketCaption", CB.TicketCaption, 20, new Vector2(270, 22), new Vector2(120, 30), CB.Ink);
        var ticket = CB.Label(bar.Transform, "Ticket", "0", 30, new Vector2(270, -16), new Vector2(140, 44), CB.Ink);
        return new HeaderParts(bar, back, coin, ticket);
    }

    /// <summary>A scrolling strip of tabs <paramref name="y"/> above the bottom, with its arrows, run by a <typeparamref name="T"/>.</summary>
    public static T Tabs<T>(Transform parent, string name, float y, Frame.Dialogs.ISoundEffect se, Func<Transform, Selectors.TabSelectorItem> template) where T : Selectors.TabSelector, new()
    {
        var go = GameObject.CreateUI(name, parent);
        var (content, scroll) = CB.Strip(go, new Vector2(0, y), CB.TabHeight + 8);
        var left = CB.Arrow(go.Transform, "LeftArrow", "◀", new Vector2(-346, y));
        var right = CB.Arrow(go.Transform, "RightArrow", "▶", new Vector2(346, y));
        return go.AddComponent<T>(s =>
        {
            s.template = template; s.itemParent = content; s.scroll = scroll;
            s.leftArrow = left; s.rightArrow = right; s.soundSe = se;
        });
    }

    /// <summary>One tab: a white face, the selection bar along its bottom and the label coloured by <paramref name="labelTag"/>.</summary>
    public readonly record struct TabParts(GameObject Root, Text Label, SkinColor LabelColor, GameObject Select);

    public static TabParts Tab(Transform parent, float fontSize, ColorTag labelTag)
    {
        var go = GameObject.CreateUI("Tab", parent);
        go.RectTransform!.SizeDelta = new Vector2(TabWidth, CB.TabHeight);
        go.AddComponent<LayoutElement>(l => { l.PreferredWidth = TabWidth; l.PreferredHeight = CB.TabHeight; });
        go.AddComponent<Image>(i => i.Color = Color.White);
        var select = BottomBar(go.Transform, "Select", 8);
        select.AddComponent<SkinColor>(c => c.colorTag = ColorTag.Yes_main);
        var label = CB.Label(go.Transform, "Text", "", fontSize, new Vector2(0, 4), new Vector2(TabWidth - 4, 56), CB.Ink);
        label.RaycastTarget = false;
        var color = label.GameObject.AddComponent<SkinColor>(c => c.colorTag = labelTag);
        return new TabParts(go, label, color, select);
    }

    /// <summary>An item card: the icon, the hidden selection frame, the colour mark and the three bonus badges.</summary>
    public readonly record struct CardParts(GameObject Root, Image Icon, GameObject Select, SkinColor SelectColor, GameObject ColorMark, GameObject Badges, Text[] Bonus);

    /// <param name="selectTint">a wash over the whole selected card, or none</param>
    /// <param name="overlays">adds what the card shows over its icon, under the colour mark and the badges</param>
    /// <param name="badgeY">the badges' height over the card's bottom edge</param>
    public static CardParts ItemCard(Transform parent, string name, float size, Color? selectTint, float badgeY, Action<Transform>? overlays = null)
    {
        var go = GameObject.CreateUI(name, parent);
        go.RectTransform!.SizeDelta = new Vector2(size, size);
        go.AddComponent<LayoutElement>(l => { l.PreferredWidth = size; l.PreferredHeight = size; });
        go.AddComponent<Image>(i => i.Color = CardFace);
        var icon = GameObject.CreateUI("Icon", go.Transform);
        icon.RectTransform!.SizeDelta = new Vector2(size - 12, size - 12);
        var iconImage = icon.AddComponent<Image>(i => { i.RaycastTarget = false; i.PreserveAspect = true; });
        var frame = GameObject.CreateUI("Select", go.Transform);
        frame.RectTransform!.Stretch();
        if (selectTint is { } tint) frame.AddComponent<Image>(i => { i.Color = tint; i.RaycastTarget = false; });
        var border = BottomBar(frame.Transform, "Border", 8);
        var selectColor = border.AddComponent<SkinColor>(c => c.colorTag = ColorTag.Yes_main);
        frame.SetActive(false);
        overlays?.Invoke(go.Transform);
        var mark = GameObject.CreateUI("ColorMark", go.Transform);
        mark.RectTransform!.SizeDelta = new Vector2(26, 26);
        mark.RectTransform.AnchoredPosition = new Vector2(46, 46);
        mark.AddComponent<Image>(i => { i.Color = CB.Ink; i.RaycastTarget = false; });
        var badges = GameObject.CreateUI("Bonus", go.Transform);
        badges.RectTransform!.AnchorMin = Vector2.Zero; badges.RectTransform.AnchorMax = new Vector2(1, 0);
        badges.RectTransform.Pivot = new Vector2(0.5f, 0);
        badges.RectTransform.SizeDelta = new Vector2(0, 26);
        Text Badge(string badge, float x, Color color)
        {
            var b = GameObject.CreateUI(badge, badges.Transform);
            b.RectTransform!.SizeDelta = new Vector2(40, 24);
            b.RectTransform.AnchoredPosition = new Vector2(x, badgeY);
            b.AddComponent<Image>(i => { i.Color = color; i.RaycastTarget = false; });
            var t = CB.Label(b.Transform, "Text", "", 16, Vector2.Zero, new Vector2(40, 24), Color.White);
            t.RaycastTarget = false;
            return t;
        }
        var bonus = new[] { Badge("Coin", -42, CoinBadge), Badge("Sync", 0, SyncBadge), Badge("Exp", 42, ExpBadge) };
        return new CardParts(go, iconImage, frame, selectColor, mark, badges, bonus);
    }

    /// <summary>The card answers a click without the button's tint, which would wash the icon.</summary>
    public static void Clickable(GameObject card, Action onClick) =>
        card.AddComponent<Button>(b => b.Transition = Selectable.TransitionMode.None).OnClick.AddListener(onClick);

    private static GameObject BottomBar(Transform parent, string name, float height)
    {
        var bar = GameObject.CreateUI(name, parent);
        bar.RectTransform!.AnchorMin = Vector2.Zero; bar.RectTransform.AnchorMax = new Vector2(1, 0);
        bar.RectTransform.Pivot = new Vector2(0.5f, 0);
        bar.RectTransform.SizeDelta = new Vector2(0, height);
        bar.AddComponent<Image>(i => i.RaycastTarget = false);
        return bar;
    }
}
