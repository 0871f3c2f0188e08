/*
 * Holds one stamp's picture and an editable copy of its name. Init loads both by stamp number, and
 * ChangedName then keeps Name in step with the input field; nothing is saved here.
 */
using Kuon.Engine.Core;
using Kuon.Engine.UI;

namespace Kuon.Calendar;

/// <summary>One row of the stamp settings page: the stamp's picture and its name field.</summary>
public sealed class StampEditListItem : Component
{
    public Image? iconImage;
    public InputField? textInputField;
    public int listIndex, itemIndex;
    public string originalName = "";

    public new string Name { get; private set; } = "";
    /// <summary>
    /// Compares values, so typing the loaded name back in makes the row unchanged again.
    /// </summary>
    public bool IsChanged => originalName != Name;

    /// <summary>
    /// Adds a listener on each call; StampEditList calls it once per newly made row.
    /// </summary>
    public void Init(int listIndex, int itemIndex, StampViewer? viewer)
    {
        this.listIndex = listIndex;
        this.itemIndex = itemIndex;
        int number = Data.Master.StampInfo.StampNumber(listIndex, itemIndex);
        if (iconImage != null && viewer != null && viewer.TryGetStampLook(number, out var texture, out var color))
        {
            iconImage.Texture = texture;
            // A stamp without a texture is made transparent instead of showing as a plain coloured
            // rectangle.
            iconImage.Color = texture != null ? color : Color.Clear;
        }
        originalName = Name = CalendarScene.StampName(number);
        textInputField?.SetTextWithoutNotify(Name);
        textInputField?.OnValueChanged.AddListener(_ => ChangedName());
    }

    public void ChangedName()
    {
        if (textInputField == null) return;
        var text = CalendarEventSettingUI.ReplaceYenMark(textInputField.Text);
        // Written back without notifying, so the correction does not call this handler again.
        if (text != textInputField.Text) textInputField.SetTextWithoutNotify(text);
        Name = text;
    }
}
