/*
 * Checks how a layered model gets from JSON text, or from files under the content root, to a
 * usable asset, and what happens when the input is damaged or a texture is absent. Some tests feed
 * text straight through ModelDescription.Parse and ModelAsset.Create; others write sample files
 * into a temporary folder and go through Assets.Load or ModelAsset.LoadFile. The constructor
 * points the static Assets.ContentRoot at that folder and Dispose puts the old value back, so
 * content paths in these tests are relative to the temporary folder. Format faults surface as
 * ModelFormatException from Parse and Create, but as a logged warning and a null result from
 * Assets.Load.
 */
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.Model;
using Kuon.Engine.Platform;
using Kuon.TestSupport.Drawing;

namespace Kuon.Engine.Tests.Model;

public class ModelFormatTests : IDisposable
{
    private readonly HeadlessSession session = new();
    private readonly DirectoryInfo content = Directory.CreateTempSubdirectory("kuon-model-");
    /// <summary>
    /// The root in force before the test; it may be null, and then null is what Dispose writes
    /// back.
    /// </summary>
    private readonly string? oldRoot;

    /// <summary>
    /// Field initialisers run before this body, so the session and the folder already exist when
    /// the root is redirected.
    /// </summary>
    public ModelFormatTests() { oldRoot = Assets.ContentRoot; Assets.ContentRoot = content.FullName; }

    /// <summary>
    /// The root is restored before the folder is deleted, so the static setting does not outlive
    /// the directory it names.
    /// </summary>
    public void Dispose()
    {
        Assets.ContentRoot = oldRoot!;
        session.Dispose();
        content.Delete(true);
    }

    /// <summary>
    /// Three loads of the same model must yield exactly one line on standard error. Debug.Enabled
    /// is off meanwhile, which shows that the message does not depend on it.
    /// </summary>
    [Fact]
    public void A_missing_texture_is_said_once_a_run_and_the_model_still_loads()
    {
        const string json = """{"format":"kuon-model","version":1,"width":1,"height":1,"textures":["kuon_0.png"]}""";
        var writer = Console.Error;
        using var capture = new StringWriter();
        // Console.Error and Debug.Enabled are process-wide, hence the finally block: a failed
        // assertion must not leave later tests writing into this disposed writer.
        Console.SetError(capture);
        bool log = Debug.Enabled;
        Debug.Enabled = false;
        try
        {
            // The texture lookup returns null for any name, which stands for a missing file; the
            // asset must still be created.
            for (int i = 0; i < 3; i++) Assert.NotNull(ModelAsset.Create(ModelDescription.Parse(json), "kuon", _ => null));
        }
        finally
        {
            Debug.Enabled = log;
            Console.SetError(writer);
        }
        Assert.Equal("model kuon: the texture kuon_0.png is missing; its drawables are drawn in their plain colour" + Environment.NewLine, capture.ToString());
    }

    /// <summary>
    /// Pairs of file text and a fragment the error message must contain. The rows keep the rest of
    /// the model minimal so that the named fault is the one reported. For example, a warp of 1
    /// column and 1 row has (1 + 1) × (1 + 1) = 4 points, or eight numbers, and its row gives only
    /// four numbers; with 3 vertices the valid triangle indices are 0 to 2, so 3 is refused.
    /// </summary>
    public static TheoryData<string, string> Damaged => new()
    {
        { "{", "not a model file" },
        { """{"format":"other","version":1}""", "not \"kuon-model\"" },
        { """{"format":"kuon-model","version":7,"width":1,"height":1}""", "version 7 is not supported" },
        { """{"format":"kuon-model","version":1,"width":0,"height":1}""", "width and height must be positive" },
        { """{"format":"kuon-model","version":1,"width":1,"height":1,"parameters":[{"name":"A","min":0,"max":1,"default":2}]}""", "the default 2 is outside 0..1" },
        { """{"format":"kuon-model","version":1,"width":1,"height":1,"parameters":[{"name":"A"},{"name":"A"}]}""", "\"A\" is listed twice" },
        { """{"format":"kuon-model","version":1,"width":1,"height":1,"parts":[{"name":"P","parent":"Q"},{"name":"Q","parent":"P"}]}""", "is its own ancestor" },
        { """{"format":"kuon-model","version":1,"width":1,"height":1,"deformers":[{"name":"D","type":"spin","keyforms":{"forms":[{}]}}]}""", "neither rotation nor warp" },
        { """{"format":"kuon-model","version":1,"width":1,"height":1,"deformers":[{"name":"W","type":"warp","columns":1,"rows":1,"keyforms":{"forms":[{"points":[0,0,1,0]}]}}]}""", "needs 4 points" },
        { """{"format":"kuon-model","version":1,"width":1,"height":1,"drawables":[{"name":"D","uvs":[0,0,1,0,1,1],"triangles":[0,1,3],"keyforms":{"forms":[{"vertices":[0,0,1,0,1,1]}]}}]}""", "triangle index 3 is outside its 3 vertices" },
        { """{"format":"kuon-model","version":1,"width":1,"height":1,"drawables":[{"name":"D","uvs":[0,0],"triangles":[],"keyforms":{"axes":[{"parameter":"NONE","keys":[0]}],"forms":[{"vertices":[0,0]}]}}]}""", "the parameter \"NONE\" does not exist" },
        { """{"format":"kuon-model","version":1,"width":1,"height":1,"parameters":[{"name":"A"}],"drawables":[{"name":"D","uvs":[0,0],"triangles":[],"keyforms":{"axes":[{"parameter":"A","keys":[0,1]}],"forms":[{"vertices":[0,0]}]}}]}""", "its keys need 2 forms, it has 1" },
        { """{"format":"kuon-model","version":1,"width":1,"height":1,"parameters":[{"name":"A"}],"drawables":[{"name":"D","uvs":[0,0],"triangles":[],"keyforms":{"axes":[{"parameter":"A","keys":[1,0]}],"forms":[{"vertices":[0,0]},{"vertices":[0,0]}]}}]}""", "ascending order" },
        { """{"format":"kuon-model","version":1,"width":1,"height":1,"drawables":[{"name":"D","blend":"screen","uvs":[0,0],"triangles":[],"keyforms":{"forms":[{"vertices":[0,0]}]}}]}""", "not normal, additive or multiply" },
        { """{"format":"kuon-model","version":1,"width":1,"height":1,"drawables":[null]}""", "drawable 0 is empty" },
        { """{"format":"kuon-model","version":1,"width":1,"height":1,"textures":["../secret.png"]}""", "must be a file name in the model's folder" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_model_file_is_refused_with_a_message_naming_the_fault(string json, string message)
    {
        // Parsing and creation sit in the same lambda because the fault may be found at either
        // stage: unreadable JSON while parsing, others possibly only when the asset is built.
        var e = Assert.Throws<ModelFormatException>(() => ModelAsset.Create(ModelDescription.Parse(json), "Broken", _ => null));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void A_model_loads_by_content_path_with_its_textures_as_a_model_or_as_a_scene_object()
    {
        var (d, tex) = ModelSamples.Figure();
        ModelSamples.Write(d, Path.Combine(content.FullName, "Character", "figure"), "figure", tex);
        var asset = Assets.Load<ModelAsset>("Character/figure/figure");
        Assert.NotNull(asset);
        Assert.Equal("figure", asset!.Name);
        Assert.Equal(3, asset.Textures.Count);
        Assert.Equal(tex[0].Pixels, asset.Textures[0]!.Pixels);
        // Equal pixels would also hold for a second copy; Assert.Same demands that the model and a
        // direct load share one texture instance.
        Assert.Same(asset.Textures[0], Assets.Load<Texture2D>("Character/figure/body.png"));

        // The path is the same as above; the requested type decides whether the caller gets the
        // asset or a prefab to instantiate.
        var prefab = Assets.Load<Prefab>("Character/figure/figure");
        var go = prefab!.Instantiate();
        var model = go.GetComponent<LayeredModel>()!;
        Assert.Equal(["ANGLE", "SWAY"], model.Parameters.Select(p => p.Name));
        Assert.Equal(d.Drawables.Select(x => x.Name), model.Drawables.Select(x => x.Name));
    }

    [Fact]
    public void A_damaged_model_in_the_content_is_reported_in_one_line_and_loads_as_nothing()
    {
        var dir = Directory.CreateDirectory(Path.Combine(content.FullName, "Character"));
        File.WriteAllText(Path.Combine(dir.FullName, "broken" + ModelAsset.Extension), """{"format":"kuon-model","version":1,"width":-1,"height":1}""");
        using var log = new LogLines();
        Assert.Null(Assets.Load<ModelAsset>("Character/broken"));
        Assert.Null(Assets.Load<Prefab>("Character/broken"));
        // The file is requested twice, as an asset and as a prefab, so the same warning may be
        // logged twice. Distinct folds equal lines together, and Single then fails if the two
        // loads word it differently.
        var line = Assert.Single(log.Of(LogLevel.Warning).Distinct());
        Assert.Contains("width and height must be positive", line);
        Assert.DoesNotContain("\n", line);
    }

    [Fact]
    public void A_missing_texture_is_reported_and_its_drawables_draw_their_plain_colour()
    {
        var (d, tex) = ModelSamples.Figure();
        var path = ModelSamples.Write(d, content.FullName, "figure", tex);
        // The files are written complete and one is removed afterwards, so the description still
        // names head.png. Its slot, index 1, must stay in the texture list as null, since
        // drawables refer to textures by index.
        File.Delete(Path.Combine(content.FullName, "head.png"));
        using var log = new LogLines();
        var asset = ModelAsset.LoadFile(path);
        Assert.Null(asset.Textures[1]);
        Assert.Null(asset.Instantiate().FindDrawable("HEAD")!.Texture);
        Assert.Contains(log.Of(LogLevel.Warning), l => l.Contains("the texture head.png is missing"));
    }

    [Fact]
    public void A_description_survives_writing_and_reading()
    {
        var (d, _) = ModelSamples.Figure();
        // Comparing the two JSON texts covers the whole written description at once: a value that
        // Parse lost or changed would make the second text differ.
        var again = ModelDescription.Parse(d.ToJson());
        Assert.Equal(d.ToJson(), again.ToJson());
    }
}
