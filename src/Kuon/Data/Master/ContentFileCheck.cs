/*
 * Checks a pack's folder against the file names its tables and JSON files hold, and hands a
 * message to the problem callback when a named file is not on disk. Run and Icons are separate
 * entry points: Run does not call Icons, so a caller that wants icon messages must call both.
 * Clothes, tips, sounds and icons come from tables already loaded, while models, skin files and
 * effects are read from disk here through Read. Most look-ups of pictures and sounds end in Has,
 * which tries the known extensions. No state is kept between calls, and an unreadable JSON file is
 * passed over rather than reported.
 */
using System.Text.Json;

namespace Kuon.Data.Master;

/// <summary>
/// The files a pack refers to and must hold: the textures of every model (hers and each garment's), the
/// pictures of every skin, the tip pictures, the sounds of the sound table and the pictures the effect
/// files name. Each missing file is one problem naming the file that refers to it and the file it lacks.
/// </summary>
public static class ContentFileCheck
{
    /// <summary>
    /// Has appends these exactly as written, in this order, but ignores case when the path already
    /// ends in one. On a case-sensitive disk, a file "a.PNG" is therefore found under the name
    /// "a.PNG" but not under the bare name "a".
    /// </summary>
    private static readonly string[] PictureExtensions = [".png", ".jpg", ".jpeg"];
    private static readonly string[] ClipExtensions = [".wav", ".ogg", ".mp3"];
    /// <summary>
    /// With the default options a comment or trailing comma throws a JsonException, which Read
    /// turns into null, so the file's references would go unchecked without a message.
    /// </summary>
    private static readonly JsonDocumentOptions Lenient = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// A null table skips its own check. Skins is still called when its table is null, because the
    /// default skin belongs to no row and is checked regardless.
    /// </summary>
    public static void Run(string root, ClothesInfo? clothes, SkinInfo? skins, TutorialInfo? tutorial, SoundInfo? sounds, Action<string> problem)
    {
        Models(root, problem);
        if (clothes != null) Clothes(root, clothes, problem);
        Skins(root, skins, problem);
        if (tutorial != null)
        {
            // Row numbers in the messages count from 0, here and in the other table checks. An
            // empty image means the page has no picture and is not a problem.
            var pages = tutorial.TipPagesSheet.Param;
            for (int i = 0; i < pages.Count; i++)
                if (pages[i].image.Length > 0 && !Has(root, Frame.Tutorial.TutorialDialog.SpriteDir + pages[i].image, PictureExtensions))
                    problem($"Assets/TutorialInfo.json: sheet TipPages, row {i}, field image: no picture {Frame.Tutorial.TutorialDialog.SpriteDir}{pages[i].image}");
        }
        if (sounds != null) Sounds(root, sounds, problem);
        Effects(root, problem);
    }

    // a content path with or without its extension, as the asset loader resolves it
    private static bool Has(string root, string path, string[] extensions) =>
        !path.Contains("..", StringComparison.Ordinal)
        && (extensions.Any(e => File.Exists(Path.Combine(root, path + e)))
            || extensions.Any(e => path.EndsWith(e, StringComparison.OrdinalIgnoreCase)) && File.Exists(Path.Combine(root, path)));

    /// <summary>
    /// Forward slashes on every platform keep the messages the same wherever the check runs and in
    /// the form content paths use.
    /// </summary>
    private static string Relative(string root, string file) => Path.GetRelativePath(root, file).Replace('\\', '/');

    /// <summary>
    /// The caller owns the returned document and disposes it; elements taken from it must not be
    /// used after that. A null result means "skip this file", and a using declaration accepts null.
    /// </summary>
    private static JsonDocument? Read(string file)
    {
        try { return JsonDocument.Parse(File.ReadAllText(file), Lenient); }
        // a file that does not parse is the model or effect check's to report
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException) { return null; }
    }

    // every model of the pack: the textures it lists sit beside it
    private static void Models(string root, Action<string> problem)
    {
        var dir = Path.Combine(root, "Character");
        // EnumerateFiles throws on a missing folder, so a pack without models has to leave here.
        if (!Directory.Exists(dir)) return;
        // The file system promises no order; the ordinal sort makes two runs over the same pack
        // report in the same order.
        foreach (var file in Directory.EnumerateFiles(dir, "*.model.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            using var doc = Read(file);
            // The object test must come before TryGetProperty, which throws on any other kind of
            // element. A null document, another root or a missing or non-array "textures" passes
            // without a message.
            if (doc?.RootElement is not { ValueKind: JsonValueKind.Object } model
                || !model.TryGetProperty("textures", out var textures) || textures.ValueKind != JsonValueKind.Array) continue;
            foreach (var t in textures.EnumerateArray())
            {
                if (t.ValueKind != JsonValueKind.String || t.GetString() is not { Length: > 0 } name) continue;
                // The name is taken with its extension and relative to the model's own folder, not
                // to the root: "body.png" listed by Character/a/b.model.json means
                // Character/a/body.png. Has is not used, so no extension is added.
                var texture = Path.Combine(Path.GetDirectoryName(file)!, name);
                // A name holding ".." is reported even if the file it leads to exists, since
                // textures have to stay beside or below their model.
                if (name.Contains("..", StringComparison.Ordinal) || !File.Exists(texture))
                    problem($"{Relative(root, file)}: no texture {Relative(root, texture)}");
            }
        }
    }

    // each garment's model, and the texture a row puts on it
    private static void Clothes(string root, ClothesInfo clothes, Action<string> problem)
    {
        var rows = clothes.TableSheet.Param;
        for (int i = 0; i < rows.Count; i++)
        {
            var r = rows[i];
            // The model field is a path below Character without its suffix, so "hat/red" needs
            // Character/hat/red.model.json. Model and texture are tested independently, and one
            // row can give two messages.
            if (r.model.Length > 0 && !File.Exists(Path.Combine(root, "Character", r.model + ".model.json")))
                problem($"Assets/ClothesInfo.json: sheet Table, row {i}, field model: no model Character/{r.model}");
            if (r.texture.Length > 0 && !Has(root, Home.CharacterLoader.Folder + r.texture, PictureExtensions))
                problem($"Assets/ClothesInfo.json: sheet Table, row {i}, field texture: no picture {Home.CharacterLoader.Folder}{r.texture}");
        }
    }

    /// <summary>The icon every item row names ("Icon/" + icon): the closet and the shop show them.</summary>
    public static void Icons(string root, ClothesInfo? clothes, SkinInfo? skins, EffectInfo? effects, FunctionInfo? functions, Action<string> problem)
    {
        // Shared by the five loops below so that their messages have one form; the table and sheet
        // names serve only the message. An empty icon is skipped.
        void Need(string table, string sheet, int row, string icon)
        {
            if (icon.Length > 0 && !Has(root, "Icon/" + icon, PictureExtensions))
                problem($"Assets/{table}.json: sheet {sheet}, row {row}, field icon: no picture Icon/{icon}");
        }
        // A null table counts as 0 rows, so the loop body, and with it the null-forgiving access,
        // is reached only when the table exists.
        for (int i = 0; i < (clothes?.TableSheet.Param.Count ?? 0); i++) Need("ClothesInfo", "Table", i, clothes!.TableSheet.Param[i].icon);
        for (int i = 0; i < (skins?.DataSheet.Param.Count ?? 0); i++) Need("SkinInfo", "Data", i, skins!.DataSheet.Param[i].icon);
        for (int i = 0; i < (effects?.DataSheet.Param.Count ?? 0); i++) Need("EffectInfo", "Data", i, effects!.DataSheet.Param[i].icon);
        for (int i = 0; i < (effects?.TouchDataSheet.Param.Count ?? 0); i++) Need("EffectInfo", "TouchData", i, effects!.TouchDataSheet.Param[i].icon);
        for (int i = 0; i < (functions?.TableSheet.Param.Count ?? 0); i++) Need("FunctionInfo", "Table", i, functions!.TableSheet.Param[i].icon);
    }

    // the default skin and each row's: every picture they name
    private static void Skins(string root, SkinInfo? skins, Action<string> problem)
    {
        // The default skin goes in first and needs no table, so a pack without skin rows still has
        // it checked.
        var files = new List<string> { Frame.Skins.SkinSystem.DefaultSkinPath };
        if (skins != null) files.AddRange(skins.DataSheet.Param.Select(r => Frame.Skins.SkinSystem.SkinRoot + r.path));
        // Rows may share a path or name the default skin again; Distinct reads such a file once
        // and keeps its messages from repeating.
        foreach (var skin in files.Distinct(StringComparer.Ordinal))
        {
            var file = Path.Combine(root, skin + Frame.Skins.SkinData.Extension);
            // A skin file that does not exist is passed over here without a message; only pictures
            // named by existing skin files are checked.
            if (!File.Exists(file)) continue;
            using var doc = Read(file);
            if (doc?.RootElement is not { ValueKind: JsonValueKind.Object } s
                || !s.TryGetProperty("imageValues", out var pictures) || pictures.ValueKind != JsonValueKind.Array) continue;
            // These picture paths start at the pack root, unlike a model's textures, which start
            // at the model's folder.
            foreach (var p in pictures.EnumerateArray())
                if (p.ValueKind == JsonValueKind.String && p.GetString() is { Length: > 0 } picture && !Has(root, picture, PictureExtensions))
                    problem($"{skin}{Frame.Skins.SkinData.Extension}: no picture {picture}");
        }
    }

    private static void Sounds(string root, SoundInfo sounds, Action<string> problem)
    {
        // Folder and path are joined as plain text, so the folder must already end in its
        // separator, as "StreamingAssets/" does.
        void Clip(string sheet, int row, string path, string folder)
        {
            if (path.Length > 0 && !Has(root, folder + path, ClipExtensions))
                problem($"Assets/SoundInfo.json: sheet {sheet}, row {row}, field path: no sound {folder}{path}");
        }
        var bgm = sounds.BgmDataSheet.Param;
        // Entry 0 of Directory is the prefix for the BgmData sheet and entry 1 for SeData;
        // swapping them would look for clips in the wrong folder.
        for (int i = 0; i < bgm.Count; i++) Clip("BgmData", i, bgm[i].path, Frame.Sound.SoundSystem.Directory[0]);
        var se = sounds.SeDataSheet.Param;
        for (int i = 0; i < se.Count; i++) Clip("SeData", i, se[i].path, Frame.Sound.SoundSystem.Directory[1]);
        var alarms = sounds.AlarmSheet.Param;
        for (int i = 0; i < alarms.Count; i++) Clip("Alarm", i, alarms[i].path, "StreamingAssets/");
    }

    // pictures an effect names by content path (a bare name is a sprite the engine draws itself)
    private static void Effects(string root, Action<string> problem)
    {
        var dir = Path.Combine(root, "Effect");
        if (!Directory.Exists(dir)) return;
        foreach (var file in Directory.EnumerateFiles(dir, "*.effect.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            using var doc = Read(file);
            if (doc == null) continue;
            // Made anew for each effect file: a sprite missing in several places of one file is
            // reported once, but again for another file that names it.
            var seen = new HashSet<string>(StringComparer.Ordinal);
            // Visits the whole tree, so a "sprite" property is found at any depth. Strings,
            // numbers and other plain values end the recursion, and the parser's own depth limit
            // bounds it.
            void Walk(JsonElement e)
            {
                if (e.ValueKind == JsonValueKind.Array)
                    foreach (var item in e.EnumerateArray()) Walk(item);
                if (e.ValueKind != JsonValueKind.Object) return;
                foreach (var p in e.EnumerateObject())
                {
                    // The order of the tests matters: only names with a slash enter the set, and
                    // the disk is asked only the first time a name is seen. "Effect/star" is
                    // looked up, "star" is not. Whatever fails a test goes to Walk, which returns
                    // at once for a string.
                    if (p.Name == "sprite" && p.Value.ValueKind == JsonValueKind.String && p.Value.GetString() is { } sprite
                        && sprite.Contains('/') && seen.Add(sprite) && !Has(root, sprite, PictureExtensions))
                        problem($"{Relative(root, file)}: no picture {sprite}");
                    else Walk(p.Value);
                }
            }
            Walk(doc.RootElement);
        }
    }
}
