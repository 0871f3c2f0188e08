using Kuon.Engine.Core;

namespace Kuon.Engine.UI;

/// <summary>
/// One shown character of a rich text after its markup has been read: the character (or an inline
/// sprite), its colour and size, whether it sits inside a no-break run, and the alignment in force.
/// </summary>
public readonly record struct RichChar(int Codepoint, Color? Color, float Size, int NoBreakGroup, TextAnchor? Align, Sprite? Sprite, Color? SpriteColor, int SourceIndex)
{
    public bool IsLineBreak => Codepoint == '\n' && Sprite == null;
    public bool IsSpace => Sprite == null && (Codepoint == ' ' || Codepoint == '\t');
}
