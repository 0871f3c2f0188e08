using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Skins;
using ColorTag = Kuon.Data.Master.SkinInfo.Types.Color;

namespace Kuon.Closet.Selectors;

/// <summary>One tab of a strip: its label and its highlight.</summary>
public class TabSelectorItem : Component
{
    public Text? text;
    public SkinColor? textSkinColor;
    public GameObject? selectUi;
    private int no;
    private Action<int>? selectCallBack;

    public int No => no;
    public GameObject? SelectUi => selectUi;
    public SkinColor? TextSkinColor => textSkinColor;
    public bool IsSelected => selectUi is { ActiveSelf: true };

    public virtual void Init(int number, string name, Action<int> callback)
    {
        if (text != null) text.Value = "<nobr>" + name;
        no = number;
        selectCallBack = callback;
    }

    public virtual void OnSelect() => selectCallBack?.Invoke(no);

    public virtual void CheckUIEnable()
    {
        selectUi?.SetActive(true);
        textSkinColor?.Change(ColorTag.Yes_main);
    }

    public virtual void CheckUIDisable()
    {
        selectUi?.SetActive(false);
        // the plain text colour: the skin's pale "no" colour does not stand out on a light tab
        textSkinColor?.Change(ColorTag.Text_main);
    }
}
