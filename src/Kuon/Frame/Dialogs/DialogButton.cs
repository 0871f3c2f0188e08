using Kuon.Engine.Core;
using Kuon.Engine.UI;

namespace Kuon.Frame.Dialogs;

/// <summary>
/// The button of every dialog: knows its number, plays the sound of its position and reports the number.
/// Hidden until shown with a label.
/// </summary>
public sealed class DialogButton : Component
{
    public delegate void ButtonCallback(int no);

    public int no;
    public ButtonCallback? buttonCallback;
    public Text? text;
    public ISoundEffect?[]? soundSe;
    public Button? button;
    private bool bound;

    public Button? Button => button ??= GetComponent<Button>();
    private Text? Label => text ??= GetComponentInChildren<Text>(includeInactive: true);

    protected internal override void Awake() => Bind();

    private void Bind()
    {
        if (bound || Button == null) return;
        bound = true;
        Button.OnClick.AddListener(OnSelect);
    }

    public void Init(int no, ButtonCallback? callback)
    {
        this.no = no;
        buttonCallback = callback;
        Bind();
        GameObject.SetActive(false);
    }

    public void Show(string text)
    {
        if (Label != null) Label.Value = text ?? "";
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
    }

    public void Disable()
    {
        if (GameObject.ActiveSelf) GameObject.SetActive(false);
    }

    /// <summary>Plays this position's sound, when there is one, and reports the number.</summary>
    public void OnSelect()
    {
        if (soundSe != null && no < soundSe.Length)
        {
            try { soundSe[no]?.Play(); } catch (Exception e) { Debug.LogException(e); }
        }
        buttonCallback?.Invoke(no);
    }
}
