/*
 * Runs the content check on a temporary copy of the pack that a test has damaged, and compares the
 * problems it lists with the expected wording. Each test hands its damage to CheckAfter, which
 * copies, damages and checks. EditTalks and Row help with damage inside the talk files. The
 * expected texts hold paths, row numbers and counts, so a change to the pack or to the check's
 * messages shows up here.
 */
using System.Text.Json.Nodes;
using Kuon.Data.Master;
using Kuon.Tests.Data.Master;
using Kuon.Tutorial;

namespace Kuon.Tests.Tutorial;

/// <summary>What the content check says of a pack that lacks a part of the tutorial.</summary>
public sealed class TutorialContentCheckTests
{
    /// <summary>
    /// The list is filled by ToList before the copy is disposed at the return, so the result
    /// doesn't depend on the temporary files.
    /// </summary>
    private static List<string> CheckAfter(Action<TempContent> damage)
    {
        using var copy = new TempContent(TempContent.PackRoot);
        damage(copy);
        return ContentCheck.Run(copy.Root).ToList();
    }

    private static void EditTalks(TempContent copy, string file, Action<JsonNode> change)
    {
        var path = copy.FileOf($"Assets/TalkInfo({file})");
        var root = JsonNode.Parse(File.ReadAllText(path))!;
        change(root);
        File.WriteAllText(path, root.ToJsonString());
    }

    /// <summary>
    /// Returns the node that sits in the array itself, so that a caller can change or remove it; an
    /// unknown identifier throws.
    /// </summary>
    private static JsonNode Row(JsonNode talks, string ident) => talks["Talk"]!.AsArray().First(r => (string)r!["identifier"]! == ident)!;

    [Fact]
    public void A_missing_staged_error_animator_or_overlay_is_named()
    {
        var problems = CheckAfter(c => File.Delete(Path.Combine(c.Root, TutorialCharacter.AnimatorPath + ".controller.json")));
        Assert.Equal(["Character/kuon/kuon-rob.controller.json: missing (the tutorial needs it)"], problems);

        // Valid JSON of another format: the file is there, but it must still be refused as a
        // controller.
        problems = CheckAfter(c => File.WriteAllText(Path.Combine(c.Root, TutorialCharacter.AnimatorPath + ".controller.json"), "{\"format\": \"kuon-model\"}"));
        Assert.Single(problems, p => p.StartsWith("Character/kuon/kuon-rob.controller.json: no animator controller", StringComparison.Ordinal));

        // Renames one state and one parameter in the controller's text, which gives one problem
        // for each, the state first.
        problems = CheckAfter(c =>
        {
            var path = Path.Combine(c.Root, TutorialSceneBuilder.OverlayController + ".controller.json");
            File.WriteAllText(path, File.ReadAllText(path).Replace("A_Tutorial_All", "Glitch").Replace("StateEnd", "Done"));
        });
        Assert.Equal([
            "UI/Tutorial/ErrorOverlay.controller.json: no state \"A_Tutorial_All\"",
            "UI/Tutorial/ErrorOverlay.controller.json: no parameter \"StateEnd\"",
        ], problems);
    }

    [Fact]
    public void Tutorial_talks_short_of_a_step_or_without_the_hair_choice_are_named()
    {
        var problems = CheckAfter(c => EditTalks(c, "kuon-0", j =>
        {
            var row = Row(j, "Tutorial");
            // Index 37 is the 38th entry, so 37 are left of the 38 that the message asks for. Both
            // arrays lose the same index and stay equally long.
            row["keyFront"]!.AsArray().RemoveAt(37);
            row["keyCount"]!.AsArray().RemoveAt(37);
            foreach (var line in j["Serif"]!.AsArray())
                if (((string)line!["key"]!).StartsWith("TUTORIAL_21_", StringComparison.Ordinal)) line["statement"] = "";
        }));
        Assert.Contains("Assets/CharaInfo.json: sheet Table, row 0, field talk[0]: the talk Tutorial (35) has 37 entries, the tutorial plays 38", problems);
        Assert.Contains("Assets/CharaInfo.json: sheet Table, row 0, field talk[0]: the tutorial's hair question (TUTORIAL_21_) offers no choice of two", problems);
    }

    [Fact]
    public void A_home_level_without_the_closing_talks_is_named()
    {
        // Removal goes by reference, which works because Row returns the array's own node.
        var problems = CheckAfter(c => EditTalks(c, "kuon-1", j => j["Talk"]!.AsArray().Remove(Row(j, "TutorialAf"))));
        Assert.Contains(problems, p => p.EndsWith("field talk[1]: no talk TutorialAf (39) in its files", StringComparison.Ordinal));
    }

    [Fact]
    public void A_missing_music_row_is_named()
    {
        var problems = CheckAfter(c =>
        {
            var path = c.FileOf("Assets/SoundInfo");
            var j = JsonNode.Parse(File.ReadAllText(path))!;
            var rows = j["BgmData"]!.AsArray();
            // The row is found by the number of RestartMusic, the 6 that the expected message
            // names.
            rows.Remove(rows.First(r => (int)r!["id"]! == (int)TutorialSceneBuilder.RestartMusic));
            File.WriteAllText(path, j.ToJsonString());
        });
        Assert.Contains("Assets/SoundInfo.json: sheet BgmData: no row 6 for the tutorial's music Cadenz_of_sensory_organ_arrange", problems);
    }
}
