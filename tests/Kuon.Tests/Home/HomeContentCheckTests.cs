/*
 * Runs ContentCheck against the shipped pack and against temporary copies damaged on purpose. Each
 * damaged copy must yield problems that name the file and the sheet row or curve at fault, while
 * the untouched pack must yield none about the same content.
 */
using Kuon.Data.Master;
using Kuon.Tests.Data.Master;

namespace Kuon.Tests.Home;

public class HomeContentCheckTests
{
    [Fact]
    public void The_content_check_names_a_missing_animator_and_damaged_look_at_curves()
    {
        // The damage is done to a copy, so the pack the other tests read stays whole.
        using var copy = new TempContent(TempContent.PackRoot);
        File.Delete(Path.Combine(copy.Root, "Character", "kuon", "kuon-lv7.controller.json"));
        Directory.CreateDirectory(Path.Combine(copy.Root, "Data"));
        // Covers three cases: a curve with one key is accepted, an empty one is reported as if it
        // were missing, and bodyInterpolation is left out altogether.
        copy.Write("Data/CharaLookAtData", """{ "interpolation": [[0, 0]], "faceInterpolation": [] }""");
        var problems = ContentCheck.Run(copy.Root);
        Assert.Contains(problems, p => p.StartsWith("Assets/CharaInfo.json: sheet Table, row 0, field anime: level 7: no animator Character/kuon/kuon-lv7", StringComparison.Ordinal));
        Assert.Contains("Data/CharaLookAtData.json: no curve faceInterpolation", problems);
        Assert.Contains("Data/CharaLookAtData.json: no curve bodyInterpolation", problems);
        Assert.DoesNotContain("Data/CharaLookAtData.json: no curve interpolation", problems);
    }

    [Fact]
    public void The_shipped_content_has_what_the_home_loads() =>
        Assert.DoesNotContain(ContentCheck.Run(TempContent.PackRoot), p => p.Contains("anime") || p.Contains("CharaLookAtData"));
}

public class ReactionContentCheckTests
{
    [Fact]
    public void The_content_check_names_a_level_without_a_usable_reaction_count_or_coin_range()
    {
        using var copy = new TempContent(TempContent.PackRoot);
        var node = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(copy.FileOf("Assets/RelationInfo")))!;
        node["Talk"]![2]!["talkLimit"] = 0;
        // Setting the maximum equal to the minimum is already an error, so the coin range must
        // have some width.
        node["Talk"]![3]!["talkCoinMax"] = node["Talk"]![3]!["talkCoinMin"]!.GetValue<int>();
        // Removing a row far down leaves rows 2 and 3 at their indexes, so the messages about them
        // still match, and makes the table one row short.
        node["Talk"]!.AsArray().RemoveAt(11);
        copy.Write("Assets/RelationInfo", node.ToJsonString());
        var problems = ContentCheck.Run(copy.Root);
        Assert.Contains(problems, p => p.Contains("sheet Talk, row 2, field talkLimit: is 0, expected 1 or more", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.Contains("sheet Talk, row 3, field talkCoinMax", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.Contains("sheet Talk", StringComparison.Ordinal) && p.Contains("one per relation level", StringComparison.Ordinal));
    }

    [Fact]
    public void The_shipped_relation_table_counts_and_pays_at_every_level() =>
        Assert.DoesNotContain(ContentCheck.Run(TempContent.PackRoot), p => p.Contains("RelationInfo", StringComparison.Ordinal));
}
