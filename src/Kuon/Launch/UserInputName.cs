using Kuon.Data.Save;
using Kuon.Engine.Core;
using Kuon.Engine.UI;

namespace Kuon.Launch;

/// <summary>
/// Family name and given name, each at most five text units. The display texts over the entry fields are
/// sized so that five full-width characters always fit; while a field is edited only the field itself shows.
/// </summary>
public sealed class UserInputName : InputSave
{
    public const int NAME_LENGTH = 5;
    public const char YenMark = '\u00A5';
    public const char FullWidthYenMark = '\uFFE5';

    public InputField? inputFamilyName;
    public InputField? input;
    private string nowFamilyName = "";
    private string nowName = "";
    public Text? fNameText;
    public Text? nameText;
    public Text? sizeAdjuster;

    private bool familyEditing, nameEditing;

    public string NowFamilyName => nowFamilyName;
    public string NowName => nowName;

    protected internal override void Start()
    {
        var user = SaveSystem.Instance?.SaveData?.UserData;
        nowFamilyName = user?.FamilyName ?? "";
        nowName = user?.Name ?? "";
        inputFamilyName?.SetTextWithoutNotify(nowFamilyName);
        input?.SetTextWithoutNotify(nowName);
        inputFamilyName?.OnEndEdit.AddListener(t => EndEdit(inputFamilyName, fNameText, v => nowFamilyName = v));
        input?.OnEndEdit.AddListener(t => EndEdit(input, nameText, v => nowName = v));
        FitFontSize();
        Display(inputFamilyName, fNameText, nowFamilyName, editing: false);
        Display(input, nameText, nowName, editing: false);
    }

    /// <summary>The display font size at which five full-width characters fill the display's width.</summary>
    private void FitFontSize()
    {
        if (sizeAdjuster == null) return;
        sizeAdjuster.Value += new string('あ', NAME_LENGTH);
        float width = sizeAdjuster.RectTransform?.Rect.Width ?? 0;
        float wanted = sizeAdjuster.PreferredWidth;
        float size = sizeAdjuster.FontSize;
        if (wanted > width && wanted > 0) size = MathF.Floor(size * width / wanted);
        if (fNameText != null) fNameText.FontSize = Math.Min(fNameText.FontSize, size);
        if (nameText != null) nameText.FontSize = Math.Min(nameText.FontSize, size);
    }

    protected internal override void Update()
    {
        // a field that takes the focus is being edited: only the field shows
        Watch(inputFamilyName, fNameText, ref familyEditing);
        Watch(input, nameText, ref nameEditing);
    }

    private static void Watch(InputField? field, Text? display, ref bool editing)
    {
        if (field == null) return;
        bool now = field.IsFocused;
        if (now && !editing) Display(field, display, field.Text, editing: true);
        editing = now;
    }

    private void EndEdit(InputField field, Text? display, Action<string> accept)
    {
        var text = Cut(ReplaceYenMark(field.Text), NAME_LENGTH);
        field.SetTextWithoutNotify(text);
        accept(field.Text);
        Display(field, display, field.Text, editing: false);
    }

    private static void Display(InputField? field, Text? display, string value, bool editing)
    {
        if (display != null)
        {
            display.Value = "<noparse>" + value + "</noparse>";
            display.Color = display.Color with { A = editing ? 0 : 1 };
        }
        if (field?.TextComponent is { } entry) entry.Color = entry.Color with { A = editing ? 1 : 0 };
    }

    public static string ReplaceYenMark(string str) => str.Replace(YenMark, FullWidthYenMark);

    /// <summary>The first <paramref name="length"/> text units, one fewer where the cut would split a surrogate pair.</summary>
    public static string Cut(string str, int length)
    {
        if (str.Length <= length) return str;
        int n = length;
        if (n > 0 && char.IsHighSurrogate(str[n - 1]) && char.IsLowSurrogate(str[n])) n--;
        return str[..n];
    }

    public override bool CanSave() => !string.IsNullOrEmpty(nowFamilyName) && !string.IsNullOrEmpty(nowName);

    public override bool Save()
    {
        if (!CanSave()) return false;
        var user = SaveSystem.Instance?.SaveData?.UserData;
        if (user == null) return false;
        user.FamilyName = nowFamilyName;
        user.Name = nowName;
        return true;
    }
}
