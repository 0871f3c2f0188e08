using Kuon.Closet;
using Kuon.Closet.Colors;
using Kuon.Closet.Panels;
using Kuon.Closet.Selectors;
using Kuon.Data.Master;
using Kuon.Data.Records;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Scenes;
using Kuon.Tests.Alarm;
using Kuon.TestSupport;
using CType = Kuon.Data.Master.ClothesInfo.Types.Type;
using Kind = Kuon.Data.Master.ProductInfo.Item.Contains;

namespace Kuon.Tests.Closet;

/// <summary>
/// The closet opened by name through the scene switch on the real systems object with the sample content (Kuon,
/// her garments, the tables), the tips marked seen; the clock moves only when the test moves it.
/// </summary>
public sealed class ClosetRig : IDisposable
{
    public AlarmRig App { get; }
    public SaveData Save => App.Save;
    public LogCapture Log => App.Log;
    public Engine.Platform.HeadlessSession Session => App.Session;

    public ClosetRig(Action<SaveData>? setup = null, bool open = true, bool tips = false, DateTime? now = null)
    {
        App = new AlarmRig(now ?? new DateTime(2026, 5, 1, 12, 0, 0), start: false);
        ClosetSceneBuilder.Register();
        EngineLoop.World.Scenes.Register("Shop", _ => new GameObject("Shop").AddComponent<AlarmRig.Screen>());
        EngineLoop.World.Scenes.Register("Tutorial", _ => new GameObject("Tutorial").AddComponent<AlarmRig.Screen>());
        if (!tips) foreach (var t in Enum.GetValues<TutorialInfo.Ex.TutoEx>()) Save.PlayedTutorialEx.Add((int)t);
        Save.CharacterData.RelationLevel = 11;
        Save.CharacterData.NowRelationLevel = 11;
        setup?.Invoke(Save);
        App.Session.Step();
        if (open) Open();
    }

    public void Open()
    {
        App.Open(ClosetScene.SceneName);
        Assert.True(Session.StepUntil(() => Scene.Enabled && !Character.IsLoading, 300), "the closet did not settle");
        Session.Step(2);
    }

    public ClosetScene Scene => (ClosetScene)SceneSystem.Instance!.MainScene!;
    public ClosetParser Parser => Scene.parser;
    public ClosetCharacter Character => Scene.clothCharacter!;
    public ClosetSubSelector Row => Scene.clothSubSelector!;
    public ClosetSelector Tabs => Scene.clothSelector!;
    public ClosetColorChanger Colors => Scene.colorChanger!;
    public ClosetColorCheck ColorCheck => Scene.colorCheck!;
    public ClosetMainPage Page => EngineObject.FindObjectOfType<ClosetMainPage>()!;
    public ClosetHeader Header => EngineObject.FindObjectOfType<ClosetHeader>()!;
    public string? MainScene => SceneSystem.Instance!.MainName;

    public int Coins { get => Save.ItemData.GetItemCount(ItemInfo.Item.ID.Coin); set => Save.ItemData.AddItem(ItemInfo.Item.ID.Coin, value - Coins); }
    public int Tickets { get => Save.ItemData.GetItemCount(ItemInfo.Item.ID.Ticket); set => Save.ItemData.AddItem(ItemInfo.Item.ID.Ticket, value - Tickets); }

    public static void Hold(SaveData save, Kind kind, params int[] ids)
    {
        foreach (var id in ids) save.ProductData.AddItemUnlockKey(kind, id);
    }

    /// <summary>Shows a type's row through its tab, as a tap on it does.</summary>
    public void ShowType(CType type)
    {
        Tabs.OnSelect((int)type);
        Session.Step();
    }

    /// <summary>Taps the row's button of that garment id and waits for the change to load.</summary>
    public void Pick(int id)
    {
        Fingers.Tap(Session, Button(id).GameObject);
        Settle();
    }

    /// <summary>The row's entry of that garment id (or item number, for the other kinds).</summary>
    public ClosetRowEntry Entry(int id) => Row.ClosetItems.First(i => i.IsEnable && (i.Param?.id ?? i.No) == id);

    /// <summary>The row scrolled until that item's button is in view, and the button.</summary>
    public ClosetSubSelectorItem Button(int id)
    {
        var button = Row.ScrollTo(Entry(id));
        Assert.NotNull(button);
        Session.Step();
        return button;
    }

    public void Settle()
    {
        Assert.True(Session.StepUntil(() => !Character.IsLoading, 300), "the change did not load");
        Session.Step(2);
    }

    public bool DialogShowing => DialogSystem.Instance!.IsShowing;

    public (string Text, string[] Buttons) Dialog()
    {
        Assert.True(Session.StepUntil(() => DialogSystem.Instance!.CurrentDialog != null, 60), "no dialog is open");
        var ui = DialogSystem.Instance!.CurrentDialog!;
        var buttons = ui.Buttons.Take(ui.LastButtonCount).Select(b => b.GetComponentInChildren<Text>()?.Value ?? "").ToArray();
        return (ui.textsUi[0]!.Value, buttons);
    }

    public void Answer(int button)
    {
        Session.Step(20);
        Fingers.Tap(Session, DialogSystem.Instance!.CurrentDialog!.Buttons[button].GameObject);
        Assert.True(Session.StepUntil(() => !DialogSystem.Instance!.IsShowing, 120), "the dialog stays");
        Session.Step();
    }

    public void Dispose() => App.Dispose();
}
