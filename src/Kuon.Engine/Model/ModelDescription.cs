using System.Text.Json;
using System.Text.Json.Serialization;

namespace Kuon.Engine.Model;

/// <summary>
/// The model file as written: a JSON document (".model.json") beside its texture PNGs. Model space is in
/// model units with y down (the way a picture is drawn); <see cref="OriginX"/>, <see cref="OriginY"/> is the
/// point that sits on the model object's position. Keyforms are the values of a deformer or drawable at
/// the keys of up to two parameters; with two axes the first axis varies fastest in <see cref="Keyforms.Forms"/>.
/// </summary>
public sealed class ModelDescription
{
    public const string FormatName = "kuon-model";
    public const int CurrentVersion = 1;

    public string Format { get; set; } = FormatName;
    public int Version { get; set; } = CurrentVersion;
    public float Width { get; set; }
    public float Height { get; set; }
    public float OriginX { get; set; }
    public float OriginY { get; set; }
    /// <summary>Texture files, relative to the model file's folder; drawables name them by index.</summary>
    public List<string> Textures { get; set; } = new();
    /// <summary>In order: evaluation and the viewer list them this way.</summary>
    public List<Parameter> Parameters { get; set; } = new();
    public List<Part> Parts { get; set; } = new();
    public List<Deformer> Deformers { get; set; } = new();
    public List<Drawable> Drawables { get; set; } = new();
    /// <summary>Pendulum groups that sway output parameters after input parameters.</summary>
    public List<PhysicsGroup> Physics { get; set; } = new();

    public sealed class Parameter
    {
        public string Name { get; set; } = "";
        public float Min { get; set; }
        public float Max { get; set; } = 1;
        public float Default { get; set; }
    }

    public sealed class Part
    {
        public string Name { get; set; } = "";
        public float Opacity { get; set; } = 1;
        /// <summary>The enclosing part; its opacity multiplies this one's.</summary>
        public string? Parent { get; set; }
    }

    public sealed class Deformer
    {
        public string Name { get; set; } = "";
        /// <summary>"rotation" or "warp".</summary>
        public string Type { get; set; } = "";
        /// <summary>The deformer whose space this one lives in; none for model space.</summary>
        public string? Parent { get; set; }
        /// <summary>Warp only: cells across and down; the lattice has (columns + 1) × (rows + 1) points, row by row.</summary>
        public int Columns { get; set; }
        public int Rows { get; set; }
        public Keyforms Keyforms { get; set; } = new();
    }

    public sealed class Drawable
    {
        public string Name { get; set; } = "";
        /// <summary>Index into <see cref="ModelDescription.Textures"/>; -1 draws the plain colour.</summary>
        public int Texture { get; set; } = -1;
        public string? Part { get; set; }
        /// <summary>The deformer whose space the vertices are in; none for model space.</summary>
        public string? Parent { get; set; }
        /// <summary>Lower orders are drawn first.</summary>
        public int Order { get; set; }
        /// <summary>"normal", "additive" or "multiply".</summary>
        public string Blend { get; set; } = "normal";
        /// <summary>u, v per vertex, 0..1 from the texture's top-left.</summary>
        public List<float> Uvs { get; set; } = new();
        /// <summary>Vertex index triples.</summary>
        public List<int> Triangles { get; set; } = new();
        public Keyforms Keyforms { get; set; } = new();
        /// <summary>Masked: drawn only where these drawables cover. An empty list marks a junction whose masks are given at run time (a garment clipped to its wearer's face); none draws it unclipped.</summary>
        public List<string>? Masks { get; set; }
        /// <summary>"box" or "triangles": the drawable takes touches with that precision; none takes none.</summary>
        public string? Hit { get; set; }
    }

    /// <summary>
    /// One pendulum: its pivot moves sideways after the "x" inputs and its frame tilts after the "angle" inputs
    /// (each input's offset from its default as a fraction of its range, times its weight: model units or
    /// degrees over the whole range); its swing in degrees times each output's scale is added to the output parameter.
    /// </summary>
    public sealed class PhysicsGroup
    {
        public string Name { get; set; } = "";
        public List<PhysicsInput> Inputs { get; set; } = new();
        public List<PhysicsOutput> Outputs { get; set; } = new();
        /// <summary>Pendulum length in model units: longer swings slower.</summary>
        public float Length { get; set; } = 100;
        /// <summary>Share of the swing speed lost per second (0 keeps swinging).</summary>
        public float Damping { get; set; } = 2;
    }

    public sealed class PhysicsInput
    {
        public string Parameter { get; set; } = "";
        /// <summary>"x" moves the pivot, "angle" tilts the frame.</summary>
        public string Type { get; set; } = "x";
        public float Weight { get; set; } = 1;
    }

    public sealed class PhysicsOutput
    {
        public string Parameter { get; set; } = "";
        /// <summary>Output units per degree of swing.</summary>
        public float Scale { get; set; } = 1;
    }

    public sealed class Keyforms
    {
        /// <summary>None (one form), one or two axes.</summary>
        public List<Axis> Axes { get; set; } = new();
        public List<Form> Forms { get; set; } = new();
    }

    public sealed class Axis
    {
        public string Parameter { get; set; } = "";
        /// <summary>Parameter values of the keys, ascending.</summary>
        public List<float> Keys { get; set; } = new();
    }

    /// <summary>One keyform: the fields its owner uses (rotation: angle, origin, scale; warp: points; drawable: vertices, opacity).</summary>
    public sealed class Form
    {
        /// <summary>Degrees, counter-clockwise as drawn.</summary>
        public float? Angle { get; set; }
        public float? OriginX { get; set; }
        public float? OriginY { get; set; }
        public float? Scale { get; set; }
        /// <summary>x, y of each lattice point, in the parent's space.</summary>
        public List<float>? Points { get; set; }
        /// <summary>x, y of each vertex, in the parent's space (0..1 across a warp).</summary>
        public List<float>? Vertices { get; set; }
        public float? Opacity { get; set; }
    }

    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        WriteIndented = false,
    };

    /// <summary>Reads a model file's text; a <see cref="ModelFormatException"/> says what is wrong.</summary>
    public static ModelDescription Parse(string json)
    {
        ModelDescription? d;
        try { d = JsonSerializer.Deserialize<ModelDescription>(json, Options); }
        catch (JsonException e) { throw new ModelFormatException($"not a model file ({e.Message})"); }
        if (d == null) throw new ModelFormatException("the file is empty");
        if (d.Format != FormatName) throw new ModelFormatException($"the format is \"{d.Format}\", not \"{FormatName}\"");
        if (d.Version != CurrentVersion) throw new ModelFormatException($"version {d.Version} is not supported (this program reads version {CurrentVersion})");
        d.FillMissing();
        return d;
    }

    // a list written as null reads as empty; a null entry has nothing to read
    private void FillMissing()
    {
        Textures ??= new(); Parameters ??= new(); Parts ??= new(); Deformers ??= new(); Drawables ??= new(); Physics ??= new();
        static void NoNulls<T>(List<T> list, string what)
        {
            for (int i = 0; i < list.Count; i++) if (list[i] == null) throw new ModelFormatException($"{what} {i} is empty");
        }
        NoNulls(Textures, "texture"); NoNulls(Parameters, "parameter"); NoNulls(Parts, "part");
        NoNulls(Deformers, "deformer"); NoNulls(Drawables, "drawable"); NoNulls(Physics, "physics group");
        foreach (var g in Physics)
        {
            g.Name ??= ""; g.Inputs ??= new(); g.Outputs ??= new();
            NoNulls(g.Inputs, $"physics group \"{g.Name}\": input"); NoNulls(g.Outputs, $"physics group \"{g.Name}\": output");
            foreach (var i in g.Inputs) { i.Parameter ??= ""; i.Type ??= "x"; }
            foreach (var o in g.Outputs) o.Parameter ??= "";
        }
        void Fill(Keyforms? k, string owner, out Keyforms filled)
        {
            filled = k ?? new Keyforms();
            filled.Axes ??= new(); filled.Forms ??= new();
            NoNulls(filled.Axes, owner + ": axis");
            NoNulls(filled.Forms, owner + ": form");
            foreach (var a in filled.Axes) { a.Keys ??= new(); a.Parameter ??= ""; }
        }
        foreach (var x in Deformers) { Fill(x.Keyforms, $"deformer \"{x.Name}\"", out var k); x.Keyforms = k; }
        foreach (var x in Drawables)
        {
            Fill(x.Keyforms, $"drawable \"{x.Name}\"", out var k); x.Keyforms = k;
            x.Uvs ??= new(); x.Triangles ??= new(); x.Blend ??= "normal";
            if (x.Masks != null) NoNulls(x.Masks, $"drawable \"{x.Name}\": mask");
        }
        foreach (var x in Parameters) x.Name ??= "";
        foreach (var x in Parts) x.Name ??= "";
        foreach (var x in Deformers) { x.Name ??= ""; x.Type ??= ""; }
        foreach (var x in Drawables) x.Name ??= "";
    }

    public string ToJson() => JsonSerializer.Serialize(this, Options);
}
