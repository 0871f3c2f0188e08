using Kuon.Engine.Core;
using Kuon.Engine.UI;

namespace Kuon.Home;

/// <summary>
/// The panel that asks for an outfit's name: a text input, a warning shown when the decision is pressed on an
/// empty input, and the decision button. The decided name is cut to <see cref="MaxTextNum"/> text units.
/// </summary>
public sealed class FashionCoordinateName : Component
{
    public int MaxTextNum = 14;
    public InputField? input_NameText;
    public GameObject? warningText;
    private string nameText = "";
    private Action? callBack;

    public string NameText => nameText;

    protected internal override void OnEnable()
    {
        input_NameText?.SetTextWithoutNotify("");
        nameText = "";
        warningText?.SetActive(false);
    }

    /// <summary>Puts a name into the input (callers fill it after showing the panel).</summary>
    public void SetName(string name) => input_NameText?.SetTextWithoutNotify(name ?? "");

    public void SetCallBack(Action action) => callBack = action;

    public void OnCallBack() => callBack?.Invoke();

    public void OnDecision()
    {
        var text = input_NameText?.Text ?? "";
        if (text.Length > MaxTextNum) text = text[..MaxTextNum];
        if (text.Length == 0)
        {
            warningText?.SetActive(true);
            return;
        }
        warningText?.SetActive(false);
        nameText = text;
        OnCallBack();
    }
}
