/*
 * Turns a parsed model description into checked arrays in which references by name have become
 * indices. LoadFile and Decode each parse a file and call Create, which fetches the textures and
 * then runs the private constructor. The constructor works through parameters, parts, deformers,
 * drawables and physics in turn, since later sections look up names from earlier ones, and the
 * first broken rule throws a ModelFormatException. LoadFile lets that exception reach its caller,
 * while Decode logs it and returns null. Instantiate then builds a scene object around the
 * finished asset, which its instances share and should only read.
 */
using System.Numerics;
using Kuon.Engine.Animation;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.Platform;

namespace Kuon.Engine.Model;

/// <summary>
/// A checked, ready model: what every instance of it shares (structure, keyforms, textures).
/// Instances (<see cref="LayeredModel"/>) hold the values that change per frame.
/// </summary>
public sealed class ModelAsset
{
    /// <summary>The extension of model files in the content folder.</summary>
    public const string Extension = ".model.json";

    /// <summary>
    /// One deformer as ModelDeformer reads it: Grid.Weigh picks form numbers and weights, and those
    /// numbers index Forms.
    /// </summary>
    internal sealed class DeformerDef
    {
        public required string Name;
        public DeformerKind Kind;
        /// <summary>
        /// Index into Deformers, or -1 for a deformer placed directly in model space.
        /// </summary>
        public int Parent = -1;
        /// <summary>
        /// Counts of cells, not points: a warp of 2 columns and 1 row has 3 * 2 = 6 control points.
        /// </summary>
        public int Columns, Rows;
        public required KeyformGrid Grid;
        /// <summary>Rotation: angle, origin x, origin y, scale per form; warp: the lattice's x, y pairs.</summary>
        public required float[][] Forms;
    }

    internal sealed class DrawableDef
    {
        public required string Name;
        /// <summary>
        /// Index into the textures, or -1 for none. An index of 0 or more can still lead to a null
        /// entry when the picture was missing.
        /// </summary>
        public int Texture = -1;
        public int Part = -1;
        public int Parent = -1;
        public int Order;
        public BlendMode Blend;
        public required Vector2[] Uvs;
        public required int[] Triangles;
        public required KeyformGrid Grid;
        /// <summary>
        /// First index is the form, second the vertex. Each form has as many vertices as Uvs, so
        /// one triangle list fits them all.
        /// </summary>
        public required Vector2[][] Vertices;
        /// <summary>
        /// One value per form, in the same order as Vertices, each within 0..1.
        /// </summary>
        public required float[] Opacities;
        /// <summary>Indices of the drawables it is clipped to; null when it is not masked.</summary>
        public int[]? Masks;
        /// <summary>
        /// Null when the description names no hit test.
        /// </summary>
        public HitPrecision? Hit;
    }

    internal sealed class PhysicsDef
    {
        public required string Name;
        /// <summary>
        /// The parameter is an index into ParameterNames; angle is true for the input type "angle"
        /// and false for "x".
        /// </summary>
        public required (int parameter, bool angle, float weight)[] Inputs;
        public required (int parameter, float scale)[] Outputs;
        public float Length, Damping;
    }

    public string Name { get; }
    public ModelDescription Description { get; }
    public float Width => Description.Width;
    public float Height => Description.Height;
    public Vector2 Origin => new(Description.OriginX, Description.OriginY);
    /// <summary>
    /// A missing picture leaves a null in its slot, so the texture indices of the drawables keep
    /// their meaning.
    /// </summary>
    public IReadOnlyList<Texture2D?> Textures => textures;

    private readonly Texture2D?[] textures;
    internal readonly string[] ParameterNames;
    /// <summary>
    /// Parallel to ParameterNames. For each index, minimum &lt;= default &lt;= maximum holds and
    /// all three are finite.
    /// </summary>
    internal readonly float[] Minimums, Maximums, Defaults;
    internal readonly string[] PartNames;
    internal readonly float[] PartOpacities;
    internal readonly int[] PartParents;
    /// <summary>Parts, then deformers, parents before children.</summary>
    internal readonly int[] PartOrder, DeformerOrder;
    /// <summary>
    /// Kept in the description's order, because parent indices refer to it; DeformerOrder gives the
    /// order in which to evaluate.
    /// </summary>
    internal readonly DeformerDef[] Deformers;
    internal readonly DrawableDef[] Drawables;
    internal readonly PhysicsDef[] Physics;

    private ModelAsset(string name, ModelDescription d, Texture2D?[] textures)
    {
        Name = name;
        Description = d;
        this.textures = textures;
        // NaN fails every comparison, so the negated form rejects it along with zero and negative
        // sizes; "Width <= 0" would let it through.
        if (!(d.Width > 0) || !(d.Height > 0)) throw new ModelFormatException("width and height must be positive");

        var paramIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        int np = d.Parameters.Count;
        ParameterNames = new string[np]; Minimums = new float[np]; Maximums = new float[np]; Defaults = new float[np];
        for (int i = 0; i < np; i++)
        {
            var p = d.Parameters[i];
            string where = $"parameter {i} \"{p.Name}\"";
            if (string.IsNullOrEmpty(p.Name)) throw new ModelFormatException($"parameter {i} has no name");
            if (!paramIndex.TryAdd(p.Name, i)) throw new ModelFormatException($"{where} is listed twice");
            // Equal ends are accepted: a range of 1..1 is a parameter fixed at 1, whose default
            // must then also be 1.
            if (!float.IsFinite(p.Min) || !float.IsFinite(p.Max) || p.Max < p.Min) throw new ModelFormatException($"{where}: the range {p.Min}..{p.Max} is not usable");
            if (!(p.Default >= p.Min && p.Default <= p.Max)) throw new ModelFormatException($"{where}: the default {p.Default} is outside {p.Min}..{p.Max}");
            ParameterNames[i] = p.Name; Minimums[i] = p.Min; Maximums[i] = p.Max; Defaults[i] = p.Default;
        }

        // The index covers all names before the loop starts, so a part may name a parent that is
        // listed after it.
        var partIndex = Index(d.Parts.Select(p => p.Name), "part");
        int nparts = d.Parts.Count;
        PartNames = new string[nparts]; PartOpacities = new float[nparts]; PartParents = new int[nparts];
        for (int i = 0; i < nparts; i++)
        {
            var p = d.Parts[i];
            PartNames[i] = p.Name;
            if (!(p.Opacity >= 0 && p.Opacity <= 1)) throw new ModelFormatException($"part \"{p.Name}\": opacity {p.Opacity} is outside 0..1");
            PartOpacities[i] = p.Opacity;
            PartParents[i] = Lookup(partIndex, p.Parent, $"part \"{p.Name}\"", "parent part");
        }
        // Must follow the loop: it needs every parent index, and its error text reads PartNames.
        PartOrder = TopDown(PartParents, i => $"part \"{PartNames[i]}\"");

        var deformerIndex = Index(d.Deformers.Select(x => x.Name), "deformer");
        Deformers = new DeformerDef[d.Deformers.Count];
        for (int i = 0; i < Deformers.Length; i++)
        {
            var x = d.Deformers[i];
            string where = $"deformer \"{x.Name}\"";
            var kind = x.Type switch
            {
                "rotation" => DeformerKind.Rotation,
                "warp" => DeformerKind.Warp,
                _ => throw new ModelFormatException($"{where}: the type \"{x.Type}\" is neither rotation nor warp"),
            };
            // Grid also checks that the number of forms matches the keys, so the loop below fills
            // exactly the forms the grid can ask for.
            var grid = Grid(x.Keyforms, paramIndex, where);
            var forms = new float[x.Keyforms.Forms.Count][];
            // Stays 0 for a rotation, whose forms hold four single values instead of points.
            int points = 0;
            if (kind == DeformerKind.Warp)
            {
                if (x.Columns < 1 || x.Rows < 1 || x.Columns > 64 || x.Rows > 64) throw new ModelFormatException($"{where}: a warp needs 1 to 64 columns and rows");
                points = (x.Columns + 1) * (x.Rows + 1);
            }
            for (int f = 0; f < forms.Length; f++)
            {
                var form = x.Keyforms.Forms[f];
                if (kind == DeformerKind.Rotation)
                {
                    // A value left out takes its neutral setting, so an empty form changes
                    // nothing. ModelDeformer.Evaluate reads these by position (f[0] angle, f[1]
                    // and f[2] origin, f[3] scale), so the order must match there.
                    forms[f] = [form.Angle ?? 0, form.OriginX ?? 0, form.OriginY ?? 0, form.Scale ?? 1];
                    if (!forms[f].All(float.IsFinite)) throw new ModelFormatException($"{where}: form {f} holds a value that is not a number");
                }
                else
                {
                    // For 2 columns and 1 row, points is 6 and a form needs 12 numbers: x, y
                    // pairs, row by row, with columns + 1 points to a row. Evaluate and Map index
                    // by this layout without checking lengths again.
                    if (form.Points == null || form.Points.Count != points * 2)
                        throw new ModelFormatException($"{where}: form {f} needs {points} points ({points * 2} numbers), it has {form.Points?.Count ?? 0} numbers");
                    forms[f] = Finite(form.Points, $"{where}: form {f}");
                }
            }
            Deformers[i] = new DeformerDef
            {
                Name = x.Name, Kind = kind, Columns = x.Columns, Rows = x.Rows, Grid = grid, Forms = forms,
                Parent = Lookup(deformerIndex, x.Parent, where, "parent deformer"),
            };
        }
        // Evaluating a deformer reads its parent's matrix or control points, so a parent evaluated
        // later would leave its children a frame behind. A loop of parents is rejected here.
        DeformerOrder = TopDown(Deformers.Select(x => x.Parent).ToArray(), i => $"deformer \"{Deformers[i].Name}\"");

        // Built before the loop so that a drawable can be masked by one listed after it.
        var drawableIndex = Index(d.Drawables.Select(x => x.Name), "drawable");
        Drawables = new DrawableDef[d.Drawables.Count];
        for (int i = 0; i < Drawables.Length; i++)
        {
            var x = d.Drawables[i];
            string where = $"drawable \"{x.Name}\"";
            // The uvs set the vertex count n that the triangles and every form are checked
            // against, so an empty list is refused.
            if (x.Uvs.Count % 2 != 0 || x.Uvs.Count == 0) throw new ModelFormatException($"{where}: uvs must be u, v pairs");
            int n = x.Uvs.Count / 2;
            var uvs = Pairs(Finite(x.Uvs, where));
            if (x.Triangles.Count % 3 != 0) throw new ModelFormatException($"{where}: triangles must be index triples");
            // Since every form is held to the same n vertices below, an index checked once here is
            // valid in all of them.
            foreach (var t in x.Triangles)
                if (t < 0 || t >= n) throw new ModelFormatException($"{where}: triangle index {t} is outside its {n} vertices");
            var grid = Grid(x.Keyforms, paramIndex, where);
            var verts = new Vector2[x.Keyforms.Forms.Count][];
            var opac = new float[verts.Length];
            for (int f = 0; f < verts.Length; f++)
            {
                var form = x.Keyforms.Forms[f];
                if (form.Vertices == null || form.Vertices.Count != n * 2)
                    throw new ModelFormatException($"{where}: form {f} needs {n} vertices ({n * 2} numbers), it has {form.Vertices?.Count ?? 0} numbers");
                verts[f] = Pairs(Finite(form.Vertices, $"{where}: form {f}"));
                // A form without an opacity is fully opaque.
                opac[f] = form.Opacity ?? 1;
                if (!(opac[f] >= 0 && opac[f] <= 1)) throw new ModelFormatException($"{where}: form {f} has opacity {opac[f]} outside 0..1");
            }
            // -1 is allowed and means no texture. With 2 textures, the accepted values are -1, 0
            // and 1.
            if (x.Texture < -1 || x.Texture >= textures.Length) throw new ModelFormatException($"{where}: texture {x.Texture} is not one of the {textures.Length} textures");
            // Part and Parent become -1 when the description leaves them out. Masks stays null
            // only when the list is absent; an empty list becomes an empty array, which
            // Instantiate counts as masked.
            Drawables[i] = new DrawableDef
            {
                Name = x.Name, Texture = x.Texture, Order = x.Order, Uvs = uvs, Triangles = x.Triangles.ToArray(), Grid = grid,
                Vertices = verts, Opacities = opac,
                Part = Lookup(partIndex, x.Part, where, "part"),
                Parent = Lookup(deformerIndex, x.Parent, where, "parent deformer"),
                Blend = x.Blend switch
                {
                    "normal" => BlendMode.Normal,
                    "additive" => BlendMode.Additive,
                    "multiply" => BlendMode.Multiply,
                    _ => throw new ModelFormatException($"{where}: the blend \"{x.Blend}\" is not normal, additive or multiply"),
                },
                Masks = x.Masks?.Select(m => m == x.Name
                    ? throw new ModelFormatException($"{where}: a drawable cannot mask itself")
                    : Lookup(drawableIndex, m, where, "mask drawable")).ToArray(),
                Hit = x.Hit switch
                {
                    null => null,
                    "box" => HitPrecision.BoundingBox,
                    "triangles" => HitPrecision.Triangles,
                    _ => throw new ModelFormatException($"{where}: the hit \"{x.Hit}\" is neither box nor triangles"),
                },
            };
        }

        Physics = new PhysicsDef[d.Physics.Count];
        for (int i = 0; i < Physics.Length; i++)
        {
            var g = d.Physics[i];
            string where = $"physics group {i} \"{g.Name}\"";
            // The negated test catches zero, negatives and NaN; infinity passes it, so the finite
            // test is needed too.
            if (!(g.Length > 0) || !float.IsFinite(g.Length)) throw new ModelFormatException($"{where}: the length must be a positive number");
            if (!(g.Damping >= 0) || !float.IsFinite(g.Damping)) throw new ModelFormatException($"{where}: the damping must be 0 or more");
            // Unlike Lookup, this has no "none" result: an input or output must name an existing
            // parameter.
            int Param(string name) => paramIndex.TryGetValue(name, out var k) ? k : throw new ModelFormatException($"{where}: the parameter \"{name}\" does not exist");
            // Select runs lazily, but ToArray forces it here, so a bad type, weight or scale
            // throws during construction and not at first use.
            Physics[i] = new PhysicsDef
            {
                Name = g.Name, Length = g.Length, Damping = g.Damping,
                Inputs = g.Inputs.Select(x => (Param(x.Parameter), x.Type switch
                {
                    "x" => false,
                    "angle" => true,
                    _ => throw new ModelFormatException($"{where}: the input type \"{x.Type}\" is neither x nor angle"),
                }, float.IsFinite(x.Weight) ? x.Weight : throw new ModelFormatException($"{where}: a weight is not a number"))).ToArray(),
                Outputs = g.Outputs.Select(x => (Param(x.Parameter), float.IsFinite(x.Scale) ? x.Scale : throw new ModelFormatException($"{where}: a scale is not a number"))).ToArray(),
            };
        }
    }

    /// <summary>Checks a description and takes its textures; <paramref name="texture"/> gives the picture of a file name (null when it is missing).</summary>
    public static ModelAsset Create(ModelDescription description, string name, Func<string, Texture2D?> texture)
    {
        // The textures are fetched before the constructor runs, because it checks each drawable's
        // texture number against this array's length.
        var textures = new Texture2D?[description.Textures.Count];
        for (int i = 0; i < textures.Length; i++)
        {
            var file = description.Textures[i];
            // Both loaders join this name to the model's folder, and Path.Combine would drop the
            // folder if the name were rooted. The test for ".." looks at the plain text, so
            // "a..b.png" is refused too, while "parts/a.png" passes.
            if (string.IsNullOrEmpty(file) || Path.IsPathRooted(file) || file.Contains("..", StringComparison.Ordinal) || file.Contains('\\'))
                throw new ModelFormatException($"texture {i} \"{file}\" must be a file name in the model's folder");
            textures[i] = texture(file);
            // A missing picture is reported but does not fail the model; the null stays in its
            // slot.
            if (textures[i] == null) MissingContent.Tell($"model {name}: the texture {file} is missing; its drawables are drawn in their plain colour");
        }
        return new ModelAsset(name, description, textures);
    }

    /// <summary>Reads a model file from disk, its textures from beside it.</summary>
    public static ModelAsset LoadFile(string path)
    {
        // The full path is taken first so that a bare file name still yields a folder.
        var dir = Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".";
        var name = Path.GetFileName(path);
        // The extension has two dots, so Path.GetFileNameWithoutExtension would turn
        // "hero.model.json" into "hero.model"; cutting the whole suffix gives "hero".
        if (name.EndsWith(Extension, StringComparison.OrdinalIgnoreCase)) name = name[..^Extension.Length];
        var d = ModelDescription.Parse(File.ReadAllText(path));
        return Create(d, name, file =>
        {
            var f = Path.Combine(dir, file);
            // A file that does not exist gives null, which Create reports. One that exists but
            // cannot be read goes to TextureGuard.Decode with null bytes, and the result is
            // whatever that returns.
            try { return File.Exists(f) ? TextureGuard.Decode(f, File.ReadAllBytes(f)) : null; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return TextureGuard.Decode(f, null); }
        });
    }

    /// <summary>The content loader: the file's textures are content too, in the same folder.</summary>
    internal static ModelAsset? Decode(string file, byte[] bytes)
    {
        var name = Path.GetFileName(file);
        if (name.EndsWith(Extension, StringComparison.OrdinalIgnoreCase)) name = name[..^Extension.Length];
        // Asset names are relative to the content root with forward slashes. A model at
        // "models/hero.model.json" under the root gives "models"; one directly in the root gives
        // ".", which the texture lookup below leaves out of the name.
        var folder = Path.GetRelativePath(Assets.ContentRoot, Path.GetDirectoryName(file) ?? ".").Replace('\\', '/');
        try
        {
            // GetString keeps a leading byte order mark as a character, so it is trimmed before
            // parsing.
            var d = ModelDescription.Parse(new System.Text.UTF8Encoding(false).GetString(bytes).TrimStart('\uFEFF'));
            return Create(d, name, f => Assets.Load<Texture2D>(folder == "." ? f : folder + "/" + f));
        }
        catch (ModelFormatException e)
        {
            // Only format errors end here, as a warning and a null result; other exceptions pass
            // to the caller.
            Debug.LogWarning($"Model {file} cannot be used: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Makes a scene object showing this model, with its animator, its mask controller when it has masked
    /// drawables, its physics controller when it has pendulums, and its mouth controller (off) when it has a mouth.
    /// </summary>
    public LayeredModel Instantiate(Transform? parent = null)
    {
        var go = new GameObject(Name, parent);
        var model = go.AddComponent<LayeredModel>();
        // Loaded before the other components are added, so the model already has its asset when
        // they join the object.
        model.Load(this);
        go.AddComponent<Animator>();
        if (Drawables.Any(d => d.Masks != null)) go.AddComponent<ModelMasks>();
        if (Physics.Length > 0) go.AddComponent<ModelPhysics>();
        // Added only if the model has the mouth's default parameter, and switched off, so the
        // caller must set Enabled to use it.
        if (ParameterNames.Contains(ModelMouth.DefaultParameter)) go.AddComponent<ModelMouth>().Enabled = false;
        return model;
    }

    /// <summary>
    /// Maps each name to its position in the list, which is also its position in the arrays built
    /// from that list. Names are compared exactly, so "Arm" and "arm" are two entries.
    /// </summary>
    private static Dictionary<string, int> Index(IEnumerable<string> names, string what)
    {
        var index = new Dictionary<string, int>(StringComparer.Ordinal);
        int i = 0;
        foreach (var n in names)
        {
            if (string.IsNullOrEmpty(n)) throw new ModelFormatException($"{what} {i} has no name");
            if (!index.TryAdd(n, i)) throw new ModelFormatException($"{what} \"{n}\" is listed twice");
            i++;
        }
        return index;
    }

    /// <summary>
    /// Tells two cases apart: no name given means "none" and returns -1, while a name that is not
    /// in the index is an error.
    /// </summary>
    private static int Lookup(Dictionary<string, int> index, string? name, string where, string what)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        return index.TryGetValue(name, out var i) ? i : throw new ModelFormatException($"{where}: the {what} \"{name}\" does not exist");
    }

    /// <summary>Indices ordered so that every parent comes before its children; a loop is an error.</summary>
    private static int[] TopDown(int[] parents, Func<int, string> describe)
    {
        var order = new List<int>(parents.Length);
        var state = new byte[parents.Length]; // 0 new, 1 on the path, 2 placed
        for (int i = 0; i < parents.Length; i++)
        {
            // Holds the climb from i up to a root or to an entry already placed; it stays empty
            // when i itself was placed by an earlier climb.
            var path = new Stack<int>();
            int at = i;
            // With parents [1, 2, -1], starting at 0 pushes 0, 1, 2 and stops at -1. Popping then
            // gives the order 2, 1, 0, and the later starts at 1 and 2 add nothing.
            while (at >= 0 && state[at] == 0) { state[at] = 1; path.Push(at); at = parents[at]; }
            // Earlier climbs have turned all their entries to 2, so a 1 can only belong to the
            // present path. With parents [1, 0] the climb goes 0, 1 and back to 0, which is a
            // loop.
            if (at >= 0 && state[at] == 1) throw new ModelFormatException($"{describe(at)} is its own ancestor");
            // The topmost ancestor was pushed last, so it comes off first and lands before its
            // descendants.
            while (path.Count > 0) { int p = path.Pop(); state[p] = 2; order.Add(p); }
        }
        return order.ToArray();
    }

    private static KeyformGrid Grid(ModelDescription.Keyforms k, Dictionary<string, int> parameters, string where)
    {
        // ModelDeformer.Evaluate gives Weigh room for four forms and weights, so allowing more
        // axes means looking at those buffers as well.
        if (k.Axes.Count > 2) throw new ModelFormatException($"{where}: keyforms take at most two parameter axes");
        var ps = new int[k.Axes.Count];
        var keys = new float[k.Axes.Count][];
        for (int a = 0; a < ps.Length; a++)
        {
            var axis = k.Axes[a];
            if (!parameters.TryGetValue(axis.Parameter, out ps[a])) throw new ModelFormatException($"{where}: the parameter \"{axis.Parameter}\" does not exist");
            if (axis.Keys.Count == 0) throw new ModelFormatException($"{where}: the axis of \"{axis.Parameter}\" has no keys");
            keys[a] = axis.Keys.ToArray();
            // Each key must be greater than the one before: 0, 0 is refused as well as 1, 0, so no
            // two neighbouring keys have a zero distance between them.
            for (int i = 0; i < keys[a].Length; i++)
                if (!float.IsFinite(keys[a][i]) || (i > 0 && keys[a][i] <= keys[a][i - 1]))
                    throw new ModelFormatException($"{where}: the keys of \"{axis.Parameter}\" must be numbers in ascending order");
        }
        var grid = new KeyformGrid(ps, keys);
        // Guarantees a form for each form number of the grid, which lets evaluation index the
        // forms without a check.
        if (k.Forms.Count != grid.FormCount) throw new ModelFormatException($"{where}: its keys need {grid.FormCount} forms, it has {k.Forms.Count}");
        return grid;
    }

    /// <summary>
    /// Returns a copy, so the asset does not share the description's list; where names the item for
    /// the error text.
    /// </summary>
    private static float[] Finite(List<float> values, string where)
    {
        var a = values.ToArray();
        foreach (var v in a) if (!float.IsFinite(v)) throw new ModelFormatException($"{where}: holds a value that is not a number");
        return a;
    }

    /// <summary>
    /// Turns 1, 2, 3, 4 into (1, 2), (3, 4). An odd last number would be dropped silently, so
    /// callers check the count first.
    /// </summary>
    private static Vector2[] Pairs(float[] xy)
    {
        var v = new Vector2[xy.Length / 2];
        for (int i = 0; i < v.Length; i++) v[i] = new Vector2(xy[2 * i], xy[2 * i + 1]);
        return v;
    }
}
