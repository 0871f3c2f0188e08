/*
 * Runs the whole export in one pass: the character first, then garments, controllers, icons and a
 * setup for the model viewer, all under the chosen content folder. With "favorite-icons" as first
 * argument it writes just those pictures and returns.
 */
using Kuon.CharacterMaker;

// Writes Kuon, her garments and her animator controllers into the content folder (the argument, or content/);
// "favorite-icons" first writes only the closet favourites' built-in pictures.
if (args.Length > 0 && args[0] == "favorite-icons")
{
    FavoriteIcons.WriteAll(args.Length > 1 ? args[1] : "content");
    return;
}
var content = args.Length > 0 ? args[0] : "content";
var character = Path.Combine(content, "Character");
// The full name is needed because Kuon on its own means the namespace here.
Kuon.CharacterMaker.Kuon.Build().Save(Path.Combine(character, "kuon"), "kuon");
foreach (var (ids, make) in Garments.All())
{
    make().Save(character, "cloth_" + ids[0]);
    var file = Path.Combine(character, "cloth_" + ids[0] + Kuon.Engine.Model.ModelAsset.Extension);
    // Garments with several ids share one model: it is built and saved under the first id, then
    // copied for the others, replacing older copies. The save must therefore come first.
    foreach (var id in ids.Skip(1)) File.Copy(file, Path.Combine(character, "cloth_" + id + Kuon.Engine.Model.ModelAsset.Extension), true);
}
Controllers.WriteAll(Path.Combine(character, "kuon"));
Icons.WriteVariant(character, "cloth_19320_0", "cloth_19380_0");
Icons.WriteAll(content);
Console.WriteLine($"written to {character}");
// WriteAllText does not create folders, so the kuon folder must exist by now.
File.WriteAllText(Path.Combine(character, "kuon", "kuon" + Kuon.Engine.Model.ModelViewerSetup.Extension), new Kuon.Engine.Model.ModelViewerSetup
{
    Garments = ["Character/cloth_11000", "Character/cloth_12000", "Character/cloth_13000"],
    GarmentColors = [[1, 1, 1, 1], [1, 1, 1, 1], [0.6f, 0.8f, 0.95f, 1]],
    MaskDrawable = "FACE_BASE",
    Controller = "Character/kuon/kuon-lv3",
    Voice = "Character/kuon/kuon_voice_sample",
    LookAt =
    [
        new() { Parameter = "PARAM_ANGLE_X", Axis = "x", Amount = 30 }, new() { Parameter = "PARAM_ANGLE_Y", Axis = "y", Amount = 30 },
        new() { Parameter = "PARAM_EYE_BALL_X", Axis = "x", Amount = 1 }, new() { Parameter = "PARAM_EYE_BALL_Y", Axis = "y", Amount = 1 },
        new() { Parameter = "PARAM_BODY_ANGLE_X", Axis = "x", Amount = 10 },
    ],
}.ToJson());
