using System.Globalization;
using System.Text;
using Kuon.Data.Records;
using Kuon.Data.Save;
using Kuon.Engine.Json;

namespace Kuon.Bench;

/// <summary>
/// The CPU of the home in a window with its interface against a build of the home before it (another checkout's
/// app), both on the same save at 60 frames per second.
/// Run under a display: <c>xvfb-run -a -s "-screen 0 1280x1280x24" bench/Kuon.Bench/bin/Release/net10.0/Kuon.Bench home-interface-cost OTHER_APP [SECONDS]</c>.
/// </summary>
public static class HomeInterfaceCost
{
    public static int Run(string[] args)
    {
        if (args.Length < 2 || !File.Exists(args[1])) { Console.Error.WriteLine("name the other build's app: home-interface-cost OTHER_APP [SECONDS]"); return 1; }
        double seconds = args.Length > 2 && double.TryParse(args[2], CultureInfo.InvariantCulture, out var s) ? s : 10;
        var app = Path.Combine(WindowCost.RepoRoot(), "src", "Kuon", "bin", "Release", "net10.0", "Kuon");
        if (!File.Exists(app)) { Console.Error.WriteLine("build the app first: dotnet build src/Kuon -c Release"); return 1; }
        var work = Directory.CreateTempSubdirectory("kuon-home-interface-cost-").FullName;
        Console.WriteLine("| window | cores in all | main thread | renderer threads | other threads |");
        Console.WriteLine("|---|---|---|---|---|");
        // twice each, alternating, on fresh data: the machine's other load moves between runs
        for (int round = 0; round < 2; round++)
            foreach (var (name, file) in new[] { ("home with its interface", app), ("home before it", args[1]) })
            {
                var data = Path.Combine(work, name.Replace(' ', '-') + round);
                WriteSave(Path.Combine(data, "Data"));
                var (all, main, renderer, other) = WindowCost.Measure(WindowCost.Start(file, ["--data", data]), seconds, 12000);
                Console.WriteLine($"| {name} | {all:0.00} | {main:0.00} | {renderer:0.00} | {other:0.00} |");
            }
        Directory.Delete(work, true);
        return 0;
    }

    private static void WriteSave(string dir)
    {
        var record = new SaveData();
        record.Initialize();
        record.OnLoad();
        record.IsAgreeUsage = true;
        record.TutorialState = 22;
        record.PlayedTutorialEx.Add((int)Kuon.Data.Master.TutorialInfo.Ex.TutoEx.HighTouch);
        record.CharacterData.NowRelationLevel = record.CharacterData.RelationLevel = 11;
        record.UserData.StudyChangeTime = DateTime.Now;
        Directory.CreateDirectory(dir);
        File.WriteAllBytes(Path.Combine(dir, "SaveData0"), AES.Encrypt(Encoding.UTF8.GetBytes(FieldJson.Serialize(record))));
    }
}
