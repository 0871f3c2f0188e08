using System.Numerics;
using Kuon.Data.Master;
using Kuon.Engine.Audio;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Scenes;
using Kuon.Home;
using Kuon.Talk;

namespace Kuon.Developer;

/// <summary>
/// The developer scene of the talk previewer: Kuon herself, as the home loads her, her face in the top part; the
/// lines of the loaded files a page at a time (tap one to play it), buttons for the home's files and the three
/// function files, the music controls, all above the talk window.
/// </summary>
public sealed class TalkPreviewScene : Component
{
    public const string SceneName = "DeveloperTalk";
    public const int LinesPerPage = 10;
    /// <summary>Where her feet stand in the frame (its bottom left at the canvas's): her face in the part above the buttons.</summary>
    public static readonly Vector3 CharaPosition = new(360, 595, 0);
    public const float CharaScale = 0.55f;
    /// <summary>The controls' rows, in canvas units from the middle: the file buttons at the top, the music row the
    /// lowest, clear of the talk window below it.</summary>
    public const float LoadRow = 300, FirstLine = 240, LineStep = 46, PageRow = -225, MusicRow = -282, RowHeight = 50;

    public TalkDebugController? previewer;
    public Button[] lineButtons = [];
    public Text? pageLabel;
    public Toggle? paidToggle;
    public Text? bgmLabel;
    private int page;
    private int bgm;

    public int Page => page;

    public static void Register() => EngineLoop.World.Scenes.Register(SceneName, _ =>
    {
        if (Data.Save.SaveSystem.Instance == null && Assets.Load<Prefab>(SystemObject.Path) is { } prefab)
        {
            DontDestroyOnLoad(prefab.Instantiate());
            Frame.Header.HeaderSystem.Instance?.GameObject.SetActive(false);
        }
        Build();
    });

    public static TalkPreviewScene Build()
    {
        var root = GameObject.CreateUI("DeveloperTalk");
        root.AddComponent<Canvas>();
        var bg = GameObject.CreateUI("Background", root.Transform);
        bg.RectTransform!.Stretch();
        bg.AddComponent<Image>(i => i.Color = DevWidgets.Panel);
        // her frame as the home's, her model loaded through the loading overlay as there
        var charaGo = GameObject.CreateUI("Character", root.Transform);
        CharacterLayouter.Frame(charaGo, 1, 0);
        var loaderGo = new GameObject("Loader", charaGo.Transform);
        loaderGo.Transform.LocalPosition = CharaPosition;
        loaderGo.Transform.LocalScale = new Vector3(CharaScale, CharaScale, 1);
        var voice = root.AddComponent<AudioSource>(s => s.OutputGroup = AudioMixer.Voice);
        var table = MasterDataLoader.Load<CharaInfo>("Assets/CharaInfo")?.TableSheet;
        var chara = loaderGo.AddComponent<CharacterLoader>(c =>
        {
            // the table too: a reset reloads the animator of the saved personality and level through it
            c.charaTable = table;
            c.charaInfo = table?.Param.FirstOrDefault();
        });
        var lip = charaGo.AddComponent<CharaLip>();
        lip.loader = chara;
        chara.OnLoad(CharacterLoader.Mode.GameScene);

        var scene = root.AddComponent<TalkPreviewScene>();
        var t = root.Transform;
        string[] sets = ["ホーム", "ダイエット", "タイマー", "ボイス"];
        Action[] loads = [() => scene.previewer!.Reset(), () => scene.previewer!.ResetDiet(), () => scene.previewer!.ResetKitchentimer(), () => scene.previewer!.ResetVoiceReco()];
        for (int i = 0; i < sets.Length; i++)
        {
            var load = loads[i];
            DevWidgets.Button(t, "Load" + i, sets[i], new Vector2(160, 56), new Vector2(-255 + 170 * i, LoadRow), () => { load(); scene.ShowPage(0); });
        }
        scene.lineButtons = new Button[LinesPerPage];
        for (int i = 0; i < LinesPerPage; i++)
        {
            int n = i;
            var b = DevWidgets.Button(t, "Line" + i, "", new Vector2(680, LineStep - 4), new Vector2(0, FirstLine - LineStep * i), () => scene.PlayLine(n));
            var label = DevWidgets.ButtonLabel(b);
            label.FontSize = 18;
            label.Alignment = TextAnchor.MiddleLeft;
            scene.lineButtons[i] = b;
        }
        DevWidgets.Button(t, "Prev", "前", new Vector2(120, RowHeight), new Vector2(-270, PageRow), () => scene.ShowPage(scene.page - 1));
        scene.pageLabel = DevWidgets.Label(t, "PageLabel", "", 22, new Vector2(240, RowHeight), new Vector2(-80, PageRow));
        DevWidgets.Button(t, "Next", "次", new Vector2(120, RowHeight), new Vector2(110, PageRow), () => scene.ShowPage(scene.page + 1));
        scene.paidToggle = DevWidgets.Toggle(t, "PaidVoice", "別ボイス", new Vector2(180, RowHeight), new Vector2(268, PageRow));
        // the music of the sound table, one row at a time
        DevWidgets.Button(t, "BgmPrev", "◀", new Vector2(70, RowHeight), new Vector2(-310, MusicRow), () => scene.ShowBgm(scene.bgm - 1));
        scene.bgmLabel = DevWidgets.Label(t, "BgmLabel", "", 20, new Vector2(300, RowHeight), new Vector2(-110, MusicRow));
        DevWidgets.Button(t, "BgmNext", "▶", new Vector2(70, RowHeight), new Vector2(90, MusicRow), () => scene.ShowBgm(scene.bgm + 1));
        DevWidgets.Button(t, "BgmPlay", "再生", new Vector2(100, RowHeight), new Vector2(190, MusicRow), () => scene.previewer!.BGMPlay(scene.bgm));
        DevWidgets.Button(t, "BgmStop", "停止", new Vector2(100, RowHeight), new Vector2(300, MusicRow), () => scene.previewer!.BGMStop(scene.bgm));

        var parts = TalkLayout.Build(t, lip, voice);
        var manager = root.AddComponent<TalkManager>(m =>
        {
            m.talkController = parts.Window;
            m.talkChoices = parts.Choices;
            m.character = chara;
            m.audioSource = voice;
            m.inputDisableImage = parts.Overlay;
        });
        scene.previewer = root.AddComponent<TalkDebugController>(p => p.SetData(chara, manager));
        return scene;
    }

    public int Bgm => bgm;

    protected internal override void Start()
    {
        previewer?.Reset();
        ShowPage(0);
        ShowBgm(0);
    }

    /// <summary>Chooses a music row (wrapping round) and shows its number and name.</summary>
    public void ShowBgm(int index)
    {
        var rows = previewer?.bgmSound?.Param;
        int count = rows?.Count ?? 0;
        bgm = count == 0 ? 0 : ((index % count) + count) % count;
        if (bgmLabel != null) bgmLabel.Value = count == 0 ? "BGMがありません" : $"BGM {bgm}: {rows![bgm].name}";
    }

    public void ShowPage(int index)
    {
        int count = previewer?.TextData.Count ?? 0;
        int pages = Math.Max(1, (count + LinesPerPage - 1) / LinesPerPage);
        page = ((index % pages) + pages) % pages;
        for (int i = 0; i < lineButtons.Length; i++)
        {
            int n = page * LinesPerPage + i;
            bool shown = n < count;
            lineButtons[i].GameObject.SetActive(shown);
            if (!shown) continue;
            var l = previewer!.TextData[n];
            var text = l.text.Replace("\n", " ", StringComparison.Ordinal);
            DevWidgets.ButtonLabel(lineButtons[i]).Value = " " + l.key + "  v" + l.voiceId + "  " + (text.Length > 24 ? text[..24] + "…" : text);
        }
        if (pageLabel != null)
            pageLabel.Value = count == 0 ? (previewer?.Problems.FirstOrDefault() is { } p ? "読み込めません" : "行がありません") : $"{page + 1}/{pages} ({count}行)";
    }

    public void PlayLine(int slot)
    {
        int n = page * LinesPerPage + slot;
        if (previewer == null || n >= previewer.TextData.Count) return;
        previewer.Play(previewer.TextData[n], paidToggle?.IsOn == true);
    }
}
