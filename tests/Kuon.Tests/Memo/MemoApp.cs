/*
 * Runs the app headless around the memo screen and gives tests short ways to reach its parts. Memo
 * files are written in the prepare step, so the first listing already finds them. Settle is
 * overridden to wait for the memo screen's own tweens, and the helpers that read rows go by what
 * is shown, not by the files. The keyboard helpers belong together: OpenKeyboard has to succeed
 * before KeyboardText can type.
 */
using Kuon.Data.Records;
using Kuon.Engine.Core;
using Kuon.Engine.Platform;
using Kuon.Memo;
using Kuon.Tests.Screens;
using Kuon.TestSupport;
using Group = Kuon.Memo.MemoUI.Group;

namespace Kuon.Tests.Memo;

/// <summary>The app headless around the memo screen; memo files can be put in place before it opens, as the user's own.</summary>
internal sealed class MemoApp(DateTime now, Action<SaveData>? setup = null, bool tips = false, (string Name, string Text)[]? files = null,
    int width = 720, int height = 1280)
    : AppHarness(MemoScene.SceneName, MemoScene.Register, setup, tips: tips, now: now, prepare: h => Write(h, files), width: width, height: height)
{
    /// <summary>
    /// Null leaves the memo folder uncreated, as for a user without memos, while an empty array
    /// would create an empty folder.
    /// </summary>
    private static void Write(AppHarness h, (string Name, string Text)[]? files)
    {
        if (files == null) return;
        var folder = Path.Combine(h.DataRoot, "Memo");
        Directory.CreateDirectory(folder);
        foreach (var (name, text) in files) File.WriteAllText(Path.Combine(folder, name), text);
    }

    /// <summary>A memo file's name and text as the store writes them.</summary>
    public static (string Name, string Text) File_(string text, int tab, DateTime? end, DateTime created, bool done = false, Guid? id = null)
    {
        // A given id is set before the name and the text are made, because the file name comes
        // from the id.
        var m = MemoFixture.Memo(text, tab, end, done, created);
        if (id is { } g) m.SetID(g);
        return (MemoIOSystem.FileNameOf(m.ID), MemoData.Serialize(m));
    }

    public MemoScene Scene => One<MemoScene>();
    public MemoUI List => One<MemoUI>();
    public MemoEditUI Editor => One<MemoEditUI>();
    public MemoSettingUI Settings => One<MemoSettingUI>();
    public MemoUITweenManager Tweens => One<MemoUITweenManager>();

    /// <summary>
    /// Inactive objects are included because a panel can be hidden when a test asks for it. Objects
    /// about to be destroyed are skipped, or a test could get one on its way out. First throws if
    /// none is left.
    /// </summary>
    private static T One<T>() where T : Component => EngineObject.FindObjectsOfType<T>(includeInactive: true).First(c => !c.GameObject.DestroyPending);

    public string Folder => Path.Combine(DataRoot, "Memo");
    public string[] Files() => Directory.Exists(Folder) ? Directory.GetFiles(Folder).Select(Path.GetFileName).OfType<string>().Order().ToArray() : [];
    public string Read(Guid id) => File.ReadAllText(Path.Combine(Folder, MemoIOSystem.FileNameOf(id)));

    public override void Settle()
    {
        // Outside the memo scene there may be no tween manager, and looking for it would throw, so
        // the base class does the waiting there.
        if (MainScene != MemoScene.SceneName)
        {
            base.Settle();
            return;
        }
        Assert.True(Session.StepUntil(() => !Tweens.IsMoving, 600), "the memo screen still moves");
        // The two further frames let the screen act on the end of the movement before a test reads
        // it.
        Session.Step(2);
    }

    /// <summary>Every live row of the screen.</summary>
    public static List<MemoListItem> AllRows() =>
        EngineObject.FindObjectsOfType<MemoListItem>(includeInactive: true).Where(r => !r.GameObject.DestroyPending && !r.GameObject.IsDestroyed).ToList();

    /// <summary>The rows of a place in the order shown, with their group.</summary>
    public List<(Group Group, MemoListItem Row)> Rows(int place)
    {
        var page = List.Places[place];
        var list = new List<(Group, MemoListItem)>();
        var groups = page.Groups;
        for (int g = 0; g < groups.Length; g++)
        {
            var root = groups[g].Root!;
            // Rows of a hidden group still exist but are not on the screen, so they must not be
            // listed.
            if (!root.GameObject.ActiveSelf) continue;
            // A higher Y is further up, so sorting by falling Y gives the order the user sees,
            // which need not be the order of the children.
            foreach (var row in root.GetComponentsInChildren<MemoListItem>(includeInactive: true).Where(r => !r.GameObject.DestroyPending)
                .OrderByDescending(r => r.RectTransform!.AnchoredPosition.Y))
                list.Add(((Group)g, row));
        }
        return list;
    }

    /// <summary>The first lines shown at a place, in order.</summary>
    public string[] Names(int place) => Rows(place).Select(r => r.Row.nameText!.Value).ToArray();

    /// <summary>
    /// Single throws when no row or more than one has this first line, so the names at a place must
    /// differ for this lookup.
    /// </summary>
    public MemoListItem Row(int place, string name) => Rows(place).Single(r => r.Row.nameText!.Value == name).Row;

    /// <summary>Types into the open keyboard (the test's way in) and presses its "done".</summary>
    public void KeyboardText(string text)
    {
        // The reference is kept in a local because the editor drops its keyboard after "done". The
        // frames between let the editor take the text before the keyboard closes.
        var k = Editor.Keyboard;
        Assert.NotNull(k);
        k!.Text = text;
        Session.Step(2);
        k.Done();
        Session.Step(2);
        Assert.Null(Editor.Keyboard);
    }

    /// <summary>A tap on the editor's text that opens the keyboard.</summary>
    public void OpenKeyboard()
    {
        Tap(Find(Editor.GameObject, "TextArea"));
        Session.Step(2);
        Assert.True(Editor.Keyboard is { Active: true }, "the keyboard did not open");
    }

    public void Keys(params Key[] keys)
    {
        // The keys go down together, are held for one frame and are then released, so several keys
        // act as a combination and not one after another.
        foreach (var k in keys) Session.Backend.KeyPress(k);
        Session.Step();
        foreach (var k in keys) Session.Backend.KeyRelease(k);
        Session.Step(2);
    }
}
