/*
 * Shows a single subject and passes a press on to its owner. Initialize fills the fixed texts
 * once; UpdateInfo runs again whenever the total sync changes and decides whether the button can
 * be pressed.
 */
using System.Globalization;
using Kuon.Data.Master;
using Kuon.Engine.Core;
using Kuon.Engine.UI;

namespace Kuon.Study;

/// <summary>A subject of the list: its name, the sync it needs and the chance at the sync in force; pressable only when the sync is met.</summary>
public sealed class StudyTypeItem : Component
{
    public const float EnableAlpha = 1f;
    public const float DisableAlpha = 0.5f;
    public const string LackingText = "---";

    public int num;
    public StudyInfo.StudyParam? param;
    public Button? input;
    public CanvasGroup? group;
    public Text? nameText, syncUpperText, syncLowerText, successText;
    public GameObject? cantObj;
    public Action<int, StudyInfo.StudyParam>? slectCallback;

    public void Initialize(int num, StudyInfo.StudyParam param, int nowSync, Action<int, StudyInfo.StudyParam>? callback)
    {
        this.num = num;
        this.param = param;
        slectCallback = callback;
        if (nameText != null) nameText.Value = param.name;
        if (syncUpperText != null) syncUpperText.Value = StudyLayout.Hundredths(param.mustSync);
        if (syncLowerText != null) syncLowerText.Value = StudyLayout.Fraction(param.mustSync);
        UpdateInfo(nowSync);
    }

    public void UpdateInfo(int nowSync)
    {
        if (param == null) return;
        // Meeting the need exactly is enough: with mustSync 300, a sync of 299 is lacking and 300
        // is not.
        bool lacking = nowSync < param.mustSync;
        if (input != null) input.Interactable = !lacking && slectCallback != null;
        if (group != null) group.Alpha = lacking ? DisableAlpha : EnableAlpha;
        cantObj?.SetActive(lacking);
        // The sync goes to the formula in whole units (250 as 2.5), and the cast drops the
        // fraction, so a chance of 57.9 reads 57.
        if (successText != null)
            successText.Value = lacking ? LackingText
                : ((int)StudyScene.CalculateSuccess(nowSync / 100f, param.difficulty, param.level)).ToString(CultureInfo.InvariantCulture);
    }

    public void OnClick()
    {
        // Checks the button state again, so a direct call while the sync is lacking selects
        // nothing.
        if (param != null && input is { Interactable: true }) slectCallback?.Invoke(num, param);
    }
}
