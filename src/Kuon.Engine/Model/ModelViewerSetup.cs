using System.Text.Json;
using System.Text.Json.Serialization;

namespace Kuon.Engine.Model;

/// <summary>
/// How the viewer shows a model, from "NAME.viewer.json" beside the model file (all optional): part models worn
/// over it (content paths) and the drawable whose coverage clips their unmasked junctions, an animator controller
/// to play, a voice clip whose loudness opens the mouth, and the parameters that follow the pointer
/// (default + amount × the pointer's offset from the model's centre, -1..1 across the area).
/// </summary>
public sealed class ModelViewerSetup
{
    public const string Extension = ".viewer.json";

    public List<string> Garments { get; set; } = new();
    /// <summary>Per garment, in the same order: the colour (r, g, b, a) that tints its drawables, all but those whose names end with "_".</summary>
    public List<float[]?> GarmentColors { get; set; } = new();
    public string? MaskDrawable { get; set; }
    public string? Controller { get; set; }
    public string? Voice { get; set; }
    /// <summary>Loudness (mean of the samples' sizes) that opens the mouth fully.</summary>
    public float VoiceLoudness { get; set; } = 0.12f;
    public List<Look> LookAt { get; set; } = new();

    public sealed class Look
    {
        public string Parameter { get; set; } = "";
        /// <summary>"x" or "y" (up is positive).</summary>
        public string Axis { get; set; } = "x";
        public float Amount { get; set; }
    }

    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        WriteIndented = true,
    };

    /// <summary>The setup beside a model file; none when there is none. A damaged one is a <see cref="ModelFormatException"/>.</summary>
    public static ModelViewerSetup? ForModelFile(string modelFile)
    {
        var name = modelFile.EndsWith(ModelAsset.Extension, StringComparison.OrdinalIgnoreCase) ? modelFile[..^ModelAsset.Extension.Length] : modelFile;
        var file = name + Extension;
        if (!File.Exists(file)) return null;
        try
        {
            var s = JsonSerializer.Deserialize<ModelViewerSetup>(File.ReadAllText(file), Options) ?? throw new ModelFormatException($"{file} is empty");
            s.Garments ??= new(); s.LookAt ??= new(); s.GarmentColors ??= new();
            s.Garments.RemoveAll(string.IsNullOrEmpty);
            s.LookAt.RemoveAll(l => l == null || string.IsNullOrEmpty(l.Parameter));
            if (!(s.VoiceLoudness > 0)) s.VoiceLoudness = 0.12f;
            return s;
        }
        catch (JsonException e) { throw new ModelFormatException($"{Path.GetFileName(file)}: not a viewer setup ({e.Message})"); }
    }

    public string ToJson() => JsonSerializer.Serialize(this, Options);
}
