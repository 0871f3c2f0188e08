/*
 * Feeds small hand-made talk files, voice manifests and effect files to the content checks and
 * compares the exact findings, their order included. Talk builds a TalkInfo from plain tuples;
 * Chains, Voices and Effects each run one check and return the messages it reported. The voice and
 * effect tests also need files on disk, which they put in a TempContent folder that is deleted
 * afterwards. The last two tests run ContentCheck over a full copy of the shipped pack, so they
 * hold as long as that pack has no findings of its own.
 */
using System.Text.Json.Nodes;
using Kuon.Data.Master;
using Kuon.Data.Master.Checks;

namespace Kuon.Tests.Data.Master;

/// <summary>The content check's findings about what a user hears and sees: chains that never end, clips that say
/// another line's words, markup left open and effect files the screens cannot read.</summary>
public class TalkContentCheckTests
{
    /// <summary>
    /// Serves as the label the findings start with; nothing is read from this path. The name hides
    /// System.IO.File inside the class, which is why disk calls below are written out in full.
    /// </summary>
    private const string File = "Assets/TalkInfo(test).json";

    // a talk file of lines (key, statement, text, voice row)
    private static TalkInfo Talk(string[] clips, params (string Key, string Statement, string Text, int Voice)[] lines)
    {
        // Going through JSON and MasterDataLoader gives the checks the same kind of object that a
        // real talk file yields. Row numbers in the findings are the positions in the lines
        // argument, from 0.
        var json = new JsonObject
        {
            ["Talk"] = new JsonArray(),
            ["Voice"] = new JsonArray(clips.Select(c => (JsonNode)new JsonObject { ["fileName"] = c }).ToArray()),
            ["Serif"] = new JsonArray(lines.Select(l => (JsonNode)new JsonObject
            {
                ["key"] = l.Key, ["text"] = l.Text, ["voiceId"] = l.Voice, ["statement"] = l.Statement,
            }).ToArray()),
        };
        var problems = new List<string>();
        // A null result becomes an exception with the loader's messages, so a broken test table
        // shows itself here and not as a puzzling result of the check.
        return MasterDataLoader.Parse<TalkInfo>(json.ToJsonString(), File, problems) ?? throw new InvalidDataException(string.Join("\n", problems));
    }

    private static List<string> Chains(params (string Key, string Statement)[] lines)
    {
        var problems = new List<string>();
        // Text is empty and the voice row is -1, so the statement is what matters in these cases.
        TalkChainCheck.Run(File, Talk([], lines.Select(l => (l.Key, l.Statement, "", -1)).ToArray()), problems.Add);
        return problems;
    }

    /// <summary>
    /// Rows are numbered from 0, and a loop is told from its lowest row, not from where it was
    /// entered: in the lead-in case IN (row 0) enters at B, yet the message starts at A (row 1) and
    /// leaves IN out. The ov case does the same with K3, which leads into K1 → K2 → K1 but is not
    /// named. Answers of an if are not followed, and nx and ov are walked apart, so a circle that
    /// needs both kinds gives no finding.
    /// </summary>
    public static TheoryData<string, (string, string)[], string[]> ChainCases => new()
    {
        { "a chain that ends", [("A", "nx:B"), ("B", "nx:C"), ("C", "")], [] },
        { "a two-line loop", [("A", "nx:B"), ("B", "nx:A")],
            [$"{File}: sheet Serif, rows 0, 1: the nx chain A → B → A never ends"] },
        { "a line that goes on with itself", [("X", ""), ("SELF", "bgm:3/nx:SELF")],
            [$"{File}: sheet Serif, row 1: the nx chain SELF → SELF never ends"] },
        { "a lead-in to a loop names the loop only", [("IN", "nx:B"), ("A", "nx:B"), ("B", "nx:C"), ("C", "nx:A")],
            [$"{File}: sheet Serif, rows 1, 2, 3: the nx chain A → B → C → A never ends"] },
        { "two loops", [("A", "nx:A"), ("B", "nx:C"), ("C", "nx:B")],
            [$"{File}: sheet Serif, row 0: the nx chain A → A never ends", $"{File}: sheet Serif, rows 1, 2: the nx chain B → C → B never ends"] },
        { "an answer back to the question is the user's choice", [("Q", "if:もう一回,AGAIN,やめる,_end"), ("AGAIN", "nx:Q")], [] },
        { "a redirection that comes back", [("A", "ov:K1,K2,1"), ("B", "ov:K2,K1,2"), ("C", "ov:K3,K1,1")],
            [$"{File}: sheet Serif, rows 0, 1: the ov redirections K1 → K2 → K1 come back to where they start"] },
        { "a key redirected to itself", [("A", "ov:A,A,1")],
            [$"{File}: sheet Serif, row 0: the ov redirections A → A come back to where they start"] },
        { "a redirection and a chain do not make a loop together", [("A", "ov:B,A,1/nx:B"), ("B", "")], [] },
    };

    /// <summary>
    /// SequenceEqual inside Assert.True lets the failure message carry the case's description and
    /// the findings that really came; order and number of findings both count.
    /// </summary>
    [Theory]
    [MemberData(nameof(ChainCases))]
    public void Every_chain_that_comes_back_is_named_with_its_rows(string what, (string, string)[] lines, string[] expected) =>
        Assert.True(expected.SequenceEqual(Chains(lines)), $"{what}: {string.Join(" | ", Chains(lines))}");

    [Fact]
    public void A_long_chain_is_followed_to_its_end()
    {
        // Each of the 20000 lines points to the next and L19999 goes back to L0, making one loop
        // through the whole sheet. A walk that called itself once per line would risk running out
        // of stack here.
        var lines = Enumerable.Range(0, 20000).Select(i => ($"L{i}", i < 19999 ? $"nx:L{i + 1}" : "nx:L0")).ToArray();
        var p = Assert.Single(Chains(lines));
        Assert.Contains("L19999 → L0 never ends", p);
    }

    [Fact]
    public void Lines_whose_markup_is_left_open_or_closes_nothing_are_named()
    {
        var problems = new List<string>();
        // Row 0 balances its size tag, and br needs no closing. Row 1 leaves two tags open and
        // gets two findings, in the order they were opened. In row 3 neither the bare < nor a size
        // with a word for its value counts as markup, so nothing is expected for it.
        TalkMarkupCheck.Run(File, Talk([],
            ("OK", "", "<size=120%>おおきく</size>ふつう<br>つぎ", -1),
            ("OPEN", "", "<nobr><size=200%>おおきいまま", -1),
            ("STRAY", "", "ふつう</color>", -1),
            ("TYPED", "", "1 < 2 <size=big>は字のまま", -1)), problems.Add);
        Assert.Equal([
            $"{File}: sheet Serif, row 1, field text: <nobr> is never closed",
            $"{File}: sheet Serif, row 1, field text: <size=200%> is never closed",
            $"{File}: sheet Serif, row 2, field text: </color> closes nothing",
        ], problems);
    }

    // ---- the voice manifest, on a pack of two clips

    private static TempContent VoicePack(string? manifest)
    {
        // The caller owns the returned pack and must dispose it, which also puts the previous
        // content root back.
        var pack = new TempContent();
        var voice = Path.Combine(pack.Root, "Sound", "Voice");
        Directory.CreateDirectory(voice);
        // One byte per clip is enough, because the test's clip lookup asks whether the file exists
        // and does not open it.
        foreach (var clip in new[] { "kuon_a", "kuon_b" }) System.IO.File.WriteAllBytes(Path.Combine(voice, clip + ".ogg"), [0]);
        // Single quotes stand in for double quotes to keep the inline cases readable, so a
        // manifest given here cannot contain an apostrophe. With null, no voices.json is written.
        if (manifest != null) System.IO.File.WriteAllText(Path.Combine(voice, "voices.json"), manifest.Replace('\'', '"'));
        return pack;
    }

    private const string Manifest = """
    { "clips": [
      { "clip": "kuon_a", "text": "くびはくすぐったいよ", "reading": "くびはくすぐったいよ", "voice": "ja+f3", "pitch": 62, "speed": 160, "shift": 180 },
      { "clip": "kuon_b", "text": "ひゃんっ", "reading": "ひゃんっ", "voice": "ja+f3", "pitch": 62, "speed": 160, "shift": 180 }
    ] }
    """;

    private static List<string> Voices(TempContent pack, params (string File, TalkInfo Talk)[] talks)
    {
        var problems = new List<string>();
        // The check learns through this callback whether a clip is on disk; here .ogg alone
        // counts.
        VoiceManifestCheck.Run(pack.Root, talks, c => System.IO.File.Exists(Path.Combine(pack.Root, "Sound", "Voice", c + ".ogg")), problems.Add);
        return problems;
    }

    [Fact]
    public void A_clip_made_for_another_line_is_named_once_for_all_the_files_that_share_the_line()
    {
        using var pack = VoicePack(Manifest);
        // the lines were renumbered: the first now plays the clip of the second
        var renumbered = Talk(["kuon_b", "kuon_a", "kuon_gone"],
            ("NECK_1_0", "", "くびはくすぐったいよ", 0),
            ("NECK_2_0", "", "ひゃんっ", 0),
            ("NECK_3_0", "", "くびかざり、にあう？", 2), // no clip at all: the talk file's own check names it
            ("SILENT", "", "……", -1));
        // The same table is passed under two file names, and the fault comes out once, under the
        // first name, with the other file added as a count.
        Assert.Equal([
            $"{File}: sheet Serif, row 0, field voiceId: clip \"kuon_b\" says 「ひゃんっ」, made for 「ひゃんっ」, but the line shows 「くびはくすぐったいよ」 (and in 1 other file)",
        ], Voices(pack, (File, renumbered), ("Assets/TalkInfo(other).json", renumbered)));
    }

    [Fact]
    public void Lines_that_match_their_clips_pass_and_a_clip_the_manifest_does_not_know_is_named()
    {
        // After the replacement the manifest lists kuon_a and kuon_c, while the disk holds kuon_a
        // and kuon_b. The line playing kuon_b is named; the entry kuon_c, which no line plays, is
        // not.
        using var pack = VoicePack(Manifest.Replace("kuon_b", "kuon_c"));
        var talk = Talk(["kuon_a", "kuon_b"], ("A", "", "くびはくすぐったいよ", 0), ("B", "", "ひゃんっ", 1));
        Assert.Equal([$"{File}: sheet Serif, row 1, field voiceId: clip \"kuon_b\" is not in Sound/Voice/voices.json"], Voices(pack, (File, talk)));
    }

    /// <summary>
    /// Two lines are voiced, yet a single finding is expected, since the fault lies in the
    /// manifest. The comparison is by prefix because the cut-off JSON case goes on with the
    /// parser's own wording.
    /// </summary>
    [Theory]
    [InlineData(null, "Sound/Voice/voices.json: missing (the voiced lines cannot be compared with their clips)")]
    [InlineData("{ 'clips': [ { 'clip': 'kuon_a' } ] }", "Sound/Voice/voices.json: cannot be read (every clip needs \"clip\", \"text\" and \"reading\") (the voiced lines cannot be compared with their clips)")]
    [InlineData("{ 'clips': [", "Sound/Voice/voices.json: cannot be read (")]
    public void A_missing_or_damaged_manifest_is_named_once(string? manifest, string expected)
    {
        using var pack = VoicePack(manifest);
        var talk = Talk(["kuon_a"], ("A", "", "くびはくすぐったいよ", 0), ("B", "", "くびはくすぐったいよ", 0));
        Assert.StartsWith(expected, Assert.Single(Voices(pack, (File, talk))));
    }

    // ---- effect files, as the screens read them

    private static List<string> Effects(params (string Name, string Json)[] files)
    {
        // The folder is gone when this method returns; the result is plain text and does not need
        // it.
        using var pack = new TempContent();
        Directory.CreateDirectory(Path.Combine(pack.Root, "Effect"));
        foreach (var (name, json) in files) System.IO.File.WriteAllText(Path.Combine(pack.Root, "Effect", name + ".effect.json"), json);
        // The None row has an empty path and no file is written for it, so it also shows that an
        // empty path in the Data sheet asks for nothing.
        var table = new EffectInfo
        {
            DataSheet = new EffectInfo.Data
            {
                Param =
                [
                    new EffectInfo.DataParam { id = EffectInfo.Data.Tag.None, path = "" },
                    new EffectInfo.DataParam { id = EffectInfo.Data.Tag.Sakura, path = "Sakura" },
                    new EffectInfo.DataParam { id = EffectInfo.Data.Tag.Snow, path = "Snow" },
                ],
            },
            TouchDataSheet = new EffectInfo.TouchData
            {
                Param =
                [
                    new EffectInfo.TouchDataParam { id = EffectInfo.TouchData.Tag.Default },
                    new EffectInfo.TouchDataParam { id = (EffectInfo.TouchData.Tag)1, path = "ex01" },
                ],
            },
        };
        var problems = new List<string>();
        EffectFileCheck.Run(pack.Root, table, "Assets/EffectInfo.json", problems.Add);
        return problems;
    }

    /// <summary>
    /// The seven touch and swipe files that the TouchData rows of the table need. An empty JSON
    /// object is a readable effect, so their content stays out of the way.
    /// </summary>
    private static readonly (string, string)[] TouchFiles =
        new[] { "PS_swipe", "PS_swipe_ex01" }.Concat(Enumerable.Range(1, 5).Select(i => $"PS_touch_eff_ex01_{i:00}")).Select(n => (n, "{}")).ToArray();

    [Fact]
    public void Every_effect_file_the_table_names_is_read_and_one_that_would_show_nothing_is_named_with_its_field()
    {
        Assert.Empty(Effects([("Sakura", "{ \"particles\": { \"startSize\": [10, 20] } }"), ("Snow", "{}"), .. TouchFiles]));

        // A one-number array is neither a number nor a pair, the unknown shape sits inside a
        // child, and touch file 03 is left out. The findings give the full path to the field, such
        // as children[0].particles.shape.type, and the two unreadable files do not stop the check
        // before the TouchData sheet.
        var problems = Effects([
            ("Sakura", "{ \"particles\": { \"startSize\": [10] } }"),
            ("Snow", "{ \"children\": [ { \"particles\": { \"shape\": { \"type\": \"torus\" } } } ] }"),
            .. TouchFiles.Where(f => f.Item1 != "PS_touch_eff_ex01_03")]);
        Assert.Equal([
            "Effect/Sakura.effect.json: cannot be read: field \"particles.startSize\": expected a number or a pair [min, max]",
            "Effect/Snow.effect.json: cannot be read: field \"children[0].particles.shape.type\": unknown shape \"torus\"",
            "Assets/EffectInfo.json: sheet TouchData, row 1, field path: no effect file Effect/PS_touch_eff_ex01_03.effect.json",
        ], problems);
    }

    // ---- through the whole check, on a copy of the shipped pack

    [Fact]
    public void A_shipped_line_set_to_chain_back_is_named_with_its_rows()
    {
        using var copy = new TempContent(TempContent.PackRoot);
        var file = copy.FileOf("Assets/TalkInfo(kuon-diet)");
        var root = JsonNode.Parse(System.IO.File.ReadAllText(file))!;
        var serif = root["Serif"]!.AsArray();
        // Both statements are replaced outright, so whatever the shipped lines did before cannot
        // add a finding; the keys stay as they were, and other lines can still refer to them.
        serif[0]!["statement"] = "nx:" + (string)serif[1]!["key"]!;
        serif[1]!["statement"] = "nx:" + (string)serif[0]!["key"]!;
        System.IO.File.WriteAllText(file, root.ToJsonString());
        var key0 = (string)serif[0]!["key"]!;
        var key1 = (string)serif[1]!["key"]!;
        Assert.Equal([$"Assets/TalkInfo(kuon-diet).json: sheet Serif, rows 0, 1: the nx chain {key0} → {key1} → {key0} never ends"], ContentCheck.Run(copy.Root));
    }

    [Theory]
    [InlineData("")]
    [InlineData("{ \"Talk\": ")]
    public void An_empty_or_unreadable_talk_file_is_named_once(string content)
    {
        using var copy = new TempContent(TempContent.PackRoot);
        System.IO.File.WriteAllText(copy.FileOf("Assets/TalkInfo(kuon-diet)"), content);
        // kuon-3 is damaged second but expected first, so the findings do not follow the order of
        // writing. The count of two shows that one unreadable file brings no further messages with
        // it.
        System.IO.File.WriteAllText(copy.FileOf("Assets/TalkInfo(kuon-3)"), content);
        var problems = ContentCheck.Run(copy.Root);
        Assert.Equal(2, problems.Count);
        Assert.StartsWith("Assets/TalkInfo(kuon-3).json: ", problems[0]);
        Assert.StartsWith("Assets/TalkInfo(kuon-diet).json: ", problems[1]);
    }
}
