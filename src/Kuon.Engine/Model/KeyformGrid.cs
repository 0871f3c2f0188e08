namespace Kuon.Engine.Model;

/// <summary>
/// Where keyforms sit: up to two parameter axes with their keys. A parameter value picks the two keys
/// around it (held at the end keys outside them); the forms are then mixed linearly, bilinearly on two axes.
/// </summary>
internal sealed class KeyformGrid
{
    private readonly int[] parameters;
    private readonly float[][] keys;

    public KeyformGrid(int[] parameters, float[][] keys)
    {
        this.parameters = parameters;
        this.keys = keys;
        FormCount = 1;
        foreach (var k in keys) FormCount *= k.Length;
    }

    public int FormCount { get; }
    public int AxisCount => parameters.Length;

    /// <summary>Fills the forms that take part and their weights (summing to 1); returns how many (1, 2 or 4).</summary>
    public int Weigh(float[] values, Span<int> forms, Span<float> weights)
    {
        if (parameters.Length == 0) { forms[0] = 0; weights[0] = 1; return 1; }
        Locate(keys[0], values[parameters[0]], out int k0, out float t0);
        int n0 = keys[0].Length;
        if (parameters.Length == 1)
        {
            if (t0 <= 0 || k0 + 1 >= n0) { forms[0] = k0; weights[0] = 1; return 1; }
            forms[0] = k0; weights[0] = 1 - t0;
            forms[1] = k0 + 1; weights[1] = t0;
            return 2;
        }
        Locate(keys[1], values[parameters[1]], out int k1, out float t1);
        int n1 = keys[1].Length;
        int count = 0;
        void Add(int i0, int i1, float w, Span<int> f, Span<float> ws)
        {
            if (w <= 0 || i0 >= n0 || i1 >= n1) return;
            f[count] = i0 + i1 * n0; ws[count] = w; count++;
        }
        Add(k0, k1, (1 - t0) * (1 - t1), forms, weights);
        Add(k0 + 1, k1, t0 * (1 - t1), forms, weights);
        Add(k0, k1 + 1, (1 - t0) * t1, forms, weights);
        Add(k0 + 1, k1 + 1, t0 * t1, forms, weights);
        if (count == 0) { forms[0] = k0 + k1 * n0; weights[0] = 1; count = 1; }
        return count;
    }

    private static void Locate(float[] k, float v, out int index, out float t)
    {
        if (k.Length == 1 || v <= k[0]) { index = 0; t = 0; return; }
        if (v >= k[^1]) { index = k.Length - 1; t = 0; return; }
        int i = 0;
        while (i + 2 < k.Length && v > k[i + 1]) i++;
        float span = k[i + 1] - k[i];
        index = i;
        t = span > 0 ? (v - k[i]) / span : 0;
    }
}
