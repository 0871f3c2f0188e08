/*
 * Checks how texts are looked up by key and how the player's names are put into them. Start
 * registers a small table, brings up the game systems and writes the names into the save data. The
 * tests then ask LocalizeSystem for texts, and Shown runs a result through the rich-text parser,
 * so that what the player would see is compared and not the markup. Names are free input, so the
 * central rule is that they appear exactly as typed, whatever tags they contain.
 */
using Kuon.Data.Master;
using Kuon.Data.Save;
using Kuon.Engine.Content;
using Kuon.Engine.UI;
using Kuon.Frame.Localization;
using Kuon.TestSupport;
using Kuon.Tests.Frame.Scenes;

namespace Kuon.Tests.Frame.Localization;

public class LocalizeSystemTests
{
    /// <summary>
    /// The key "hello" is entered twice on purpose to show that the first entry wins. Its text
    /// holds a backslash followed by n, as table data does, which GetText has to turn into a real
    /// line break.
    /// </summary>
    private static LocalizeInfo Table(string nameTag = "{name}", string familyTag = "{fname}") => new()
    {
        TagSheet = new LocalizeInfo.Tag { Param = [new() { tag = "NAME", tagText = nameTag }, new() { tag = "FNAME", tagText = familyTag }] },
        TextSheet = new LocalizeInfo.Text
        {
            Param =
            [
                new() { key = "hello", text = "{fname} {name}さん、\\nおはよう" },
                new() { key = "hello", text = "二つ目は入らない" },
                new() { key = "plain", text = "ただの文" },
            ],
        },
    };

    private static SystemsRig Start(LocalizeInfo table, string name, string familyName)
    {
        var rig = new SystemsRig(() => Assets.Register(LocalizeSystem.DataPath, () => table));
        // The names are set after the systems have started, so they have to be read when a text is
        // requested and not while the table loads.
        var user = SaveSystem.Instance!.SaveData!.UserData;
        user.Name = name;
        user.FamilyName = familyName;
        return rig;
    }

    // what the rich-text renderer shows of a text
    private static string Shown(string text) => new(RichText.Parse(text, 30).Select(c => (char)c.Codepoint).ToArray());

    [Theory]
    [InlineData("久遠", "黒崎", "黒崎 久遠さん、\nおはよう")]
    [InlineData("<color=red>赤</color>", "<b>", "<b> <color=red>赤</color>さん、\nおはよう")]
    [InlineData("a</noparse><size=80>b", "x<", "x< a</noparse><size=80>bさん、\nおはよう")]
    [InlineData("{fname}", "{name}", "{name} {fname}さん、\nおはよう")]
    [InlineData("", "", " さん、\nおはよう")]
    public void Both_names_go_into_a_text_and_are_shown_exactly_as_typed(string name, string familyName, string shown)
    {
        using var rig = Start(Table(), name, familyName);
        var text = LocalizeSystem.Instance!.GetText("hello")!;
        Assert.Equal(shown, Shown(text));
        Assert.Equal(shown, Shown(LocalizeSystem.Instance.ApplyTagExcludeBetweenBrackets("{fname} {name}さん、\nおはよう")));
    }

    [Fact]
    public void Plain_names_are_wrapped_in_one_literal_run_each()
    {
        using var rig = Start(Table(), "久遠", "黒崎");
        // ApplyTag makes each name literal and leaves the text between them open to markup, while
        // the other method puts the whole stretch in one literal run.
        Assert.Equal("<noparse>黒崎</noparse>と<noparse>久遠</noparse>", LocalizeSystem.Instance!.ApplyTag("{fname}と{name}"));
        Assert.Equal("<noparse>黒崎と久遠</noparse>", LocalizeSystem.Instance.ApplyTagExcludeBetweenBrackets("{fname}と{name}"));
    }

    [Fact]
    public void A_missing_key_gives_nothing_and_a_key_is_entered_once()
    {
        using var rig = Start(Table(), "久遠", "黒崎");
        var loc = LocalizeSystem.Instance!;
        Assert.Null(loc.GetText("nope"));
        Assert.Equal("ただの文", loc.GetText("plain"));
        Assert.StartsWith("<noparse>黒崎</noparse>", loc.GetText("hello"));
        Assert.Equal("", loc.GetTag("NOPE"));
    }

    [Fact]
    public void An_empty_tag_text_leaves_texts_as_they_are()
    {
        // The capture is opened before the systems start so that it also receives messages logged
        // while the table loads.
        using var log = new LogCapture();
        using var rig = Start(Table(nameTag: ""), "久遠", "黒崎");
        var loc = LocalizeSystem.Instance!;
        Assert.Equal("名前:{name} 姓:<noparse>黒崎</noparse>", loc.ApplyTag("名前:{name} 姓:{fname}"));
        Assert.True(log.Any("the tag NAME has no tag text"));
    }

    [Fact]
    public void The_sample_table_defines_both_name_tags()
    {
        using var rig = Start(null!, "", "");
        // Removing the test table and loading again makes LocalizeSystem fall back to the sample
        // table.
        Assets.Unregister(LocalizeSystem.DataPath);
        LocalizeSystem.Instance!.Load();
        Assert.NotEqual("", LocalizeSystem.Instance.GetTag(LocalizeSystem.NameTag));
        Assert.NotEqual("", LocalizeSystem.Instance.GetTag(LocalizeSystem.FamilyNameTag));
        // If the name tag were part of the family name tag, as "name" is of "fname", replacing the
        // first would damage the second.
        Assert.DoesNotContain(LocalizeSystem.Instance.GetTag(LocalizeSystem.NameTag), LocalizeSystem.Instance.GetTag(LocalizeSystem.FamilyNameTag));
    }
}
