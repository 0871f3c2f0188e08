/*
 * Runs the content check on a temporary copy of the content pack that has been damaged on purpose,
 * and compares the problems it reports with the exact expected texts. One test edits the data
 * tables, the other the effect files.
 */
using System.Text.Json.Nodes;
using Kuon.Data.Master;
using Kuon.Tests.Data.Master;

namespace Kuon.Tests.Ads;

public class AdsContentCheckTests
{
    [Fact]
    public void The_content_check_asks_for_five_lottery_prizes_with_paired_counts_and_the_dated_gifts_clothes()
    {
        using var copy = new TempContent(TempContent.PackRoot);
        // Holds two faults at once: 2 rows where 5 are needed, and a row at index 1 with two items
        // but one count.
        copy.Write("Assets/LotteryInfo", """{ "Lottery": [ {"itemId": ["Coin"], "itemCount": [1]}, {"itemId": ["Coin", "Ticket"], "itemCount": [1]} ] }""");
        var clothes = JsonNode.Parse(File.ReadAllText(copy.FileOf("Assets/ClothesInfo")))!;
        var table = clothes["Table"]!.AsArray();
        // ToList finishes the search first, because removing from the array while enumerating it
        // would throw.
        foreach (var row in table.Where(r => (int)r!["id"]! == 13420).ToList()) table.Remove(row);
        copy.Write("Assets/ClothesInfo", clothes.ToJsonString());

        var problems = ContentCheck.Run(copy.Root);
        Assert.Contains("Assets/LotteryInfo.json: sheet Lottery: 2 rows, expected at least 5 (one per prize of the video lottery)", problems);
        Assert.Contains("Assets/LotteryInfo.json: sheet Lottery, row 1, field itemCount: 1 counts for 2 items", problems);
        Assert.Contains("Assets/ClothesInfo.json: sheet Table: no row for the dated gift 13420", problems);
        // The edit removed only the rows with id 13420, so these two gifts must not be reported.
        Assert.DoesNotContain(problems, p => p.Contains("15590") || p.Contains("11735"));
    }

    [Fact]
    public void The_content_check_asks_for_the_moon_and_the_microphones_effect_in_the_effect_files()
    {
        using var copy = new TempContent(TempContent.PackRoot);
        foreach (var name in new[] { "Halloween", "Sound" })
        {
            var file = Path.Combine(copy.Root, "Effect", name + ".effect.json");
            // Renaming the key hides the behaviours while both files stay in place.
            File.WriteAllText(file, File.ReadAllText(file).Replace("\"behaviour\"", "\"oldBehaviour\""));
        }
        var problems = ContentCheck.Run(copy.Root);
        Assert.Contains("Assets/EffectInfo.json: sheet Data: no home effect whose file carries the moon (behaviour HomeEffect_haloween_moon)", problems);
        Assert.Contains("Assets/EffectInfo.json: sheet Data: the home effect Sound does not follow the microphone (no behaviour HomeEffect_sound in its file)", problems);
    }
}
