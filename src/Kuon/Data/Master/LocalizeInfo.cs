using Kuon.Engine.UI;

namespace Kuon.Data.Master;

/// <summary>Texts by key, and tags replaced inside texts.</summary>
public sealed class LocalizeInfo : MasterDataTable
{
    public Tag TagSheet { get; init; } = new();
    public Text TextSheet { get; init; } = new();

    public sealed class Tag : MasterSheet<TagParam> { }
    public sealed class Text : MasterSheet<TextParam> { }

    public sealed class TagParam
    {
        public string tag { get; init; } = "";
        public string tagText { get; init; } = "";
    }

    public sealed class TextParam
    {
        public string key { get; init; } = "";
        /// <summary>The two characters backslash and n stand for a line break.</summary>
        public string text { get; init; } = "";
    }
}
