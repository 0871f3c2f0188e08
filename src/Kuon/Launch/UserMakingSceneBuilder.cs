/*
 * Builds the whole profile screen in code: each Build method makes one section's objects and
 * returns its input component with the widgets already handed over. BuildObjects calls them,
 * gathers the four inputs into the scene component and connects the decide button to it. Entry and
 * Choices are the shared makers of text fields and toggle grids. The order of the job and
 * personality lists matters, since toggles are matched to them by index.
 */
using System.Numerics;
using Kuon.Data.Master;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Dialogs;
using Kuon.Frame.Pickers;
using Kuon.Frame.Skins;
using Kuon.Frame.Sound;
using Kuon.Engine.Content;
using static Kuon.Launch.LaunchWidgets;

namespace Kuon.Launch;

/// <summary>Makes the user-making screen: name fields, job choices, birthday pickers, personality choices, the warning and decide.</summary>
internal static class UserMakingSceneBuilder
{
    /// <summary>
    /// Asks for both names because the name section is the input that refuses when something is
    /// left blank; the other three accept whatever state they are in.
    /// </summary>
    public const string WarningText = "姓と名を入力してください";

    /// <summary>The job choices; the job is the chosen one's place.</summary>
    // the job saved is the index of its choice, so the choices follow the job table
    public static readonly IReadOnlyList<string> Jobs = Data.Master.UserDataBase.JobName;

    /// <summary>The personalities offered at the start, by their function product ids.</summary>
    public static readonly (int FunctionId, string Name)[] Personalities =
        [(30000, "ふつう"), (30010, "けなげ"), (30020, "いちず"), (30030, "あまえんぼ"), (30040, "おねえさん"), (30050, "ぼくとつ")];

    private static readonly Color Field = Color.White;
    private static readonly Color Choice = new(0.96f, 0.9f, 0.9f);

    public static void Build()
    {
        var world = EngineLoop.World;
        world.BeginBatch();
        // The finally closes the batch even when building throws, so the world is not left in
        // batch mode.
        try { BuildObjects(); }
        finally { world.EndBatch(); }
    }

    private static void BuildObjects()
    {
        var root = GameObject.CreateUI(UserMakingScene.SceneName);
        root.AddComponent<Canvas>();
        Box(root.Transform, "Background", LaunchSceneBuilder.Backdrop);
        Label(root.Transform, "Title", "プロフィール", 44, new Vector2(660, 70), new Vector2(0, 535), LaunchSceneBuilder.Accent);
        // One sound component serves both the job and the personality toggles.
        var se = root.AddComponent<SoundSe>(s => s.Tag = SoundInfo.SeTag.Tag.MenuSelect);

        var name = BuildName(root.Transform);
        var job = BuildJob(root.Transform, se);
        var birthday = BuildBirthday(root.Transform);
        var personality = BuildPersonality(root.Transform, se);

        var warningText = Label(root.Transform, "Warning", WarningText, 28, new Vector2(660, 44), new Vector2(0, -505), new Color(0.85f, 0.2f, 0.25f));
        // The component sits on the text it controls and hides it in Awake, so the line is built
        // visible here and appears again only after a refused decide.
        var warning = warningText.GameObject.AddComponent<UserInputWarning>(w => w.warningText = warningText);
        var decide = Button(root.Transform, "Decide", "決定", new Vector2(320, 96), new Vector2(0, -585));

        var scene = root.AddComponent<UserMakingScene>(s =>
        {
            // OnDecide saves in this order and stops at the first refusal. The name comes first
            // because it can refuse, and it checks before writing, so a blank name leaves job,
            // birthday and personality unwritten too.
            s.inputSaves = [name, job, birthday, personality];
            s.userInputWarning = warning;
        });
        decide.OnClick.AddListener(scene.OnDecide);
    }

    internal static UserInputName BuildName(Transform parent)
    {
        var group = GameObject.CreateUI("Name", parent);
        Place(group, new Vector2(720, 150), new Vector2(0, 400));
        Label(group.Transform, "Caption", "お名前", 28, new Vector2(640, 40), new Vector2(0, 50), align: TextAnchor.MiddleLeft);
        var family = Entry(group.Transform, "FamilyName", "姓", new Vector2(-165, -20), out var familyDisplay);
        var given = Entry(group.Transform, "GivenName", "名", new Vector2(165, -20), out var givenDisplay);
        // never shown: sized like a display, it finds the font size at which five full-width characters fit
        var adjuster = Label(group.Transform, "SizeAdjuster", "", 40, new Vector2(280, 70), new Vector2(0, -20));
        // Made transparent rather than disabled, because UserInputName still fills it with
        // characters and measures its preferred width.
        adjuster.Color = adjuster.Color with { A = 0 };
        // UserInputName reads these references in Start, and the adjuster must keep the same size
        // and font size as the Display texts in Entry for its measurement to hold for them.
        return group.AddComponent<UserInputName>(n =>
        {
            n.inputFamilyName = family;
            n.input = given;
            n.fNameText = familyDisplay;
            n.nameText = givenDisplay;
            n.sizeAdjuster = adjuster;
        });
    }

    private static InputField Entry(Transform parent, string name, string placeholder, Vector2 pos, out Text display)
    {
        var go = Box(parent, name, Field, new Vector2(300, 80), pos);
        // Entry and Display lie on the same spot, and UserInputName makes one of them transparent
        // by alpha: Entry shows while editing, Display otherwise. The hint belongs to the field
        // itself.
        var entry = Label(go.Transform, "Entry", "", 32, new Vector2(280, 70), Vector2.Zero);
        var hint = Label(go.Transform, "Placeholder", placeholder, 34, new Vector2(280, 70), Vector2.Zero, new Color(0.7f, 0.66f, 0.68f));
        display = Label(go.Transform, "Display", "", 40, new Vector2(280, 70), Vector2.Zero);
        // The limit applies while typing; UserInputName cuts to the same length again when editing
        // ends, so both must use NAME_LENGTH.
        return go.AddComponent<InputField>(f => { f.TextComponent = entry; f.Placeholder = hint; f.CharacterLimit = UserInputName.NAME_LENGTH; });
    }

    private static Toggle[] Choices(Transform parent, string[] labels, float top)
    {
        // The group goes on the section's own object, so jobs and personalities are separate sets
        // and a choice in one does not touch the other.
        var group = parent.GameObject.AddComponent<ToggleGroup>();
        var toggles = new Toggle[labels.Length];
        for (int i = 0; i < labels.Length; i++)
        {
            // Three to a row, 220 apart across and 76 down. With top 30, index 4 is column 1 of
            // row 1 and lands at (0, -46); index 6 would open a third row at -122.
            var pos = new Vector2(-220 + 220 * (i % 3), top - 76 * (i / 3));
            var go = Box(parent, "Choice" + i, Choice, new Vector2(200, 64), pos);
            var check = Box(go.Transform, "Check", LaunchSceneBuilder.Accent);
            var label = Label(go.Transform, "Label", labels[i], 28, new Vector2(196, 60), Vector2.Zero);
            var image = check.GetComponent<Image>()!;
            toggles[i] = go.AddComponent<Toggle>(t => { t.Graphic = image; t.TargetGraphic = go.GetComponent<Image>(); });
            toggles[i].Group = group;
        }
        // Kept in label order, which callers rely on: a toggle's index is the index of its label.
        return toggles;
    }

    internal static UserInputJob BuildJob(Transform parent, SoundSe se)
    {
        var group = GameObject.CreateUI("Job", parent);
        Place(group, new Vector2(720, 200), new Vector2(0, 215));
        Label(group.Transform, "Caption", "お仕事", 28, new Vector2(640, 40), new Vector2(0, 80), align: TextAnchor.MiddleLeft);
        // UserInputJob saves the index of the toggle that is on, so reordering Jobs would change
        // the meaning of jobs already saved.
        var toggles = Choices(group.Transform, Jobs.ToArray(), 30);
        return group.AddComponent<UserInputJob>(j => { j.toggleGroup = toggles; j.soundSe = se; });
    }

    internal static UserInputBirthday BuildBirthday(Transform parent)
    {
        var group = GameObject.CreateUI("Birthday", parent);
        Place(group, new Vector2(720, 300), new Vector2(0, -60));
        Label(group.Transform, "Caption", "誕生日", 28, new Vector2(640, 40), new Vector2(0, 125), align: TextAnchor.MiddleLeft);
        // Both pickers make their rows from the same prefab; it keeps no state of its own, as each
        // call creates a new item.
        var row = BirthdayRow;
        // Twelve rows numbered 0 to 11; UserInputBirthday adds one when saving, so row 0 is
        // January.
        var month = PickerBuilder.Build(group.Transform, "Month", new Vector2(160, 230), row, v => v.maxContentCount = 12);
        month.RectTransform!.AnchoredPosition = new Vector2(-150, -20);
        Label(group.Transform, "MonthUnit", "月", 34, new Vector2(60, 60), new Vector2(-40, -20));
        // 31 is only the longest case: UserInputBirthday shortens it in Start to the saved month's
        // days and again at each month change.
        var day = PickerBuilder.Build(group.Transform, "Day", new Vector2(160, 230), row, v => v.maxContentCount = 31);
        day.RectTransform!.AnchoredPosition = new Vector2(90, -20);
        Label(group.Transform, "DayUnit", "日", 34, new Vector2(60, 60), new Vector2(200, -20));
        return group.AddComponent<UserInputBirthday>(b => { b.birthdayMonth = month; b.birthdayDay = day; });
    }

    /// <summary>A picker row: its number on its own text, cut off by the row as it shrinks towards the ends.</summary>
    private static readonly Prefab BirthdayRow = new("BirthdayScrollItem", parent =>
    {
        var go = GameObject.CreateUI("Item", parent);
        go.AddComponent<RectMask2D>();
        var text = go.AddComponent<Text>(t => { t.FontSize = 40; t.Alignment = TextAnchor.MiddleCenter; t.Color = PickerBuilder.RowColor; });
        go.AddComponent<SkinColor>(c => c.colorTag = SkinInfo.Types.Color.Yes_main);
        go.AddComponent<BirthdayScrollItem>(b => b.tex = text);
        return go;
    });

    internal static UserInputPersonality BuildPersonality(Transform parent, SoundSe se)
    {
        var group = GameObject.CreateUI("Personality", parent);
        Place(group, new Vector2(720, 200), new Vector2(0, -350));
        Label(group.Transform, "Caption", "クオンの性格", 28, new Vector2(640, 40), new Vector2(0, 80), align: TextAnchor.MiddleLeft);
        var toggles = Choices(group.Transform, Personalities.Select(p => p.Name).ToArray(), 30);
        // Pairs each toggle with its product id by index, so index 2 gets 30020 and its label
        // comes from the same entry. Adding a personality to the list is enough to extend both.
        var groups = Personalities.Select((p, i) => new UserInputPersonality.PersonalityGroup { functionId = p.FunctionId, toggle = toggles[i] }).ToArray();
        return group.AddComponent<UserInputPersonality>(u => { u.personalityGroup = groups; u.soundSe = se; });
    }
}
