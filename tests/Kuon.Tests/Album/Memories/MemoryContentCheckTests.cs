/*
 * Checks that ContentCheck reports faults in the memory and letter tables, and that the shipped
 * pack has none. Each fault case copies the pack into a TempContent, damages one table through
 * Edit, and looks for one exact message. Memory and Row find a memory by identifier and number, so
 * the cases do not depend on its position in the table. The last test reads the untouched pack and
 * pins the rows that the screens need.
 */
using System.Text.Json.Nodes;
using Kuon.Data.Master;
using Kuon.Tests.Data.Master;

namespace Kuon.Tests.Album.Memories;

public sealed class MemoryContentCheckTests
{
    /// <summary>
    /// Works on the copy: the table is parsed, changed in place by the callback and written back
    /// whole.
    /// </summary>
    private static void Edit(TempContent copy, string table, Action<JsonNode> change)
    {
        var file = copy.FileOf("Assets/" + table);
        var root = JsonNode.Parse(File.ReadAllText(file))!;
        change(root);
        File.WriteAllText(file, root.ToJsonString());
    }

    /// <summary>
    /// Returns the live node inside the tree, so setting a field on it changes what Edit writes.
    /// First throws when the memory is missing, which stops a case from passing without its fault.
    /// </summary>
    private static JsonNode Memory(JsonNode j, string ident, int no) =>
        j["Reminiscence"]!.AsArray().First(r => (string)r!["identifier"]! == ident && (int)r["no"]! == no)!;

    /// <summary>
    /// Gives the zero-based row that the message quotes. IndexOf compares nodes by reference, which
    /// works because Memory returns the array's own element.
    /// </summary>
    private static int Row(JsonNode j, string ident, int no) => j["Reminiscence"]!.AsArray().IndexOf(Memory(j, ident, no));

    /// <summary>
    /// Texts that start with "field" lack their table and row, which the test puts in front. The
    /// two LetterInfo texts are already complete, as their row is fixed or not named.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        { "a script that is not there", "field fileName: no talk file Assets/TalkInfo(kuon-none).json" },
        { "a level out of range", "field relationLevel: is 12, expected 1 to 11" },
        { "a question round without its answers", "field fileName: the talk file kuon-memory has no talk 89 entry 2 for the replay" },
        { "a first memory without its close", "field fileName: the talk file kuon-memory-voice has no talk 37 entry 1 for the replay" },
        { "a tag without its fold", "field categoryTag: no category or sub-category VoiceTraining8: the memory is never listed" },
        { "a damaged personality list", "Assets/LetterInfo.json: sheet LetterTitle, row 3, field PersonalID: \"4, x\" is not a list of personality numbers" },
        { "a letter without its body", "Assets/LetterInfo.json: sheet AlbumLetter: personality 4 keeps 5 titles but 4 bodies" },
    };

    [Theory, MemberData(nameof(Faults))]
    public void The_content_check_names_each_memory_and_letter_fault(string fault, string expected)
    {
        using var copy = new TempContent(TempContent.PackRoot);
        // Stays at -1 for the letter faults, which tells below that the expected text needs no
        // prefix.
        int row = -1;
        switch (fault)
        {
            case "a script that is not there": Edit(copy, "ReminiscenceInfo", j => { row = Row(j, "Memory", 0); Memory(j, "Memory", 0)["fileName"] = "kuon-none"; }); break;
            case "a level out of range": Edit(copy, "ReminiscenceInfo", j => { row = Row(j, "Memory", 2); Memory(j, "Memory", 2)["relationLevel"] = 12; }); break;
            case "a question round without its answers": Edit(copy, "ReminiscenceInfo", j => { row = Row(j, "AddMemoryVoice", 2); Memory(j, "AddMemoryVoice", 2)["fileName"] = "kuon-memory"; }); break;
            case "a first memory without its close": Edit(copy, "ReminiscenceInfo", j => { row = Row(j, "Memory", 1); Memory(j, "Memory", 1)["fileName"] = "kuon-memory-voice"; }); break;
            // VoiceTraining8 is a tag the program knows, but the pack has no category or
            // sub-category for it, so the memory would have no fold to appear in.
            case "a tag without its fold": Edit(copy, "ReminiscenceInfo", j => { row = Row(j, "Memory", 0); Memory(j, "Memory", 0)["categoryTag"] = "VoiceTraining8"; }); break;
            case "a damaged personality list": Edit(copy, "LetterInfo", j => j["LetterTitle"]![3]!["PersonalID"] = "4, x"); break;
            // Place 3 is the body for personality 4, so that personality keeps 5 titles against 4
            // bodies, and pairing by position would go wrong.
            case "a letter without its body": Edit(copy, "LetterInfo", j => j["AlbumLetter"]!.AsArray().RemoveAt(3)); break;
        }
        var problems = ContentCheck.Run(copy.Root);
        string want = row >= 0 ? $"Assets/ReminiscenceInfo.json: sheet Reminiscence, row {row}, {expected}" : expected;
        // Contains lets a single fault raise further messages without failing the case.
        Assert.Contains(want, problems);
    }

    private static T Read<T>(string table) where T : MasterDataTable
    {
        var problems = new List<string>();
        var t = MasterDataLoader.Parse<T>(File.ReadAllText(Path.Combine(TempContent.PackRoot, "Assets", table + ".json")), table, problems);
        // Puts the parser's collected problems into the failure message, which a bare null check
        // would hide.
        Assert.True(t != null, string.Join("\n", problems));
        return t!;
    }

    [Fact]
    public void The_pack_holds_the_memories_and_letters_the_screens_play()
    {
        // An empty result here gives the fault cases their meaning: the message they look for must
        // come from the edit.
        Assert.Empty(ContentCheck.Run(TempContent.PackRoot));
        var memories = Read<ReminiscenceInfo>("ReminiscenceInfo");
        Assert.Contains(memories.ReminiscenceSheet.Param, m => m.identifier == CharaInfo.Talk.Identifier.Memory && m.no == 1);
        Assert.Contains(memories.ReminiscenceSheet.Param, m => m.identifier == CharaInfo.Talk.Identifier.AddMemoryVoice && m.no == 2);
        Assert.Contains(memories.ReminiscenceSheet.Param, m => m.identifier == CharaInfo.Talk.Identifier.AddMemoryA && m.no == 0);
        var letters = Read<LetterInfo>("LetterInfo");
        var first = letters.LetterTitleSheet.Param[0];
        Assert.Equal((11, 50010, ""), (first.needLevel, first.LetterID, first.PersonalID));
        // The fourth list, "4", is the entry at index 3 that the damaged-list case overwrites.
        Assert.Equal(["", "", "0,1,2", "4"], letters.LetterTitleSheet.Param.Take(4).Select(r => r.PersonalID));
        Assert.Contains(letters.AlbumLetterSheet.Param, r => r.Content.Contains("\r\n", StringComparison.Ordinal));
        Assert.Contains(letters.LetterTitleSheet.Param, r => r.Content.Contains("<fname>", StringComparison.Ordinal) && r.Content.Contains('\n'));
    }
}
