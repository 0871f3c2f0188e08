using Kuon.Engine.UI;

namespace Kuon.Engine.Content;

/// <summary>A text or binary file loaded by path.</summary>
public sealed class TextAsset(string name, byte[] bytes)
{
    public string Name { get; } = name;
    public byte[] Bytes { get; } = bytes;
    private string? text;
    /// <summary>The bytes as UTF-8 (a leading byte-order mark dropped).</summary>
    public string Text => text ??= new System.Text.UTF8Encoding(false).GetString(Bytes).TrimStart('\uFEFF');
}
