using Kuon.Data.Master;
using Kuon.Tests.Data.Master;

namespace Kuon.Tests.Home;

public class HomeContentCheckTests
{
    [Fact]
    public void The_content_check_names_a_missing_animator_and_damaged_look_at_curves()
    {
        using var copy = new TempContent(TempContent.PackRoot);
        File.Delete(Path.Combine(copy.Root, "Character", "kuon", "kuon-lv7.controller.json"));
        Directory.CreateDirectory(Path.Combine(copy.Root, "Data"));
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
