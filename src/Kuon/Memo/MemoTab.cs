using Kuon.Engine.Core;
using Kuon.Frame.Skins;
using ColorTag = Kuon.Data.Master.SkinInfo.Types.Color;

namespace Kuon.Memo;

/// <summary>The three place tabs over the list: the chosen one's label and bar in the on colour, the others off.</summary>
public sealed class MemoTab : Component
{
    public SkinColor?[] textColors = [];
    public GameObject?[] underbars = [];
    public ColorTag onColorTag = ColorTag.Yes_main, offColorTag = ColorTag.No_main;

    public int Selected { get; private set; }

    public void Select(int place)
    {
        Selected = place;
        for (int i = 0; i < textColors.Length; i++) textColors[i]?.Change(i == place ? onColorTag : offColorTag);
        for (int i = 0; i < underbars.Length; i++) underbars[i]?.SetActive(i == place);
    }
}
