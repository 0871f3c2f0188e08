/*
 * Presents one memory row and passes it on when the user opens it. Init fills the widgets and
 * enables the button only if CanChoose finds every key of the row. Open then calls the callback at
 * once, except for voice lessons, which first go through a microphone permission request.
 */
using Kuon.Data.Save;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Device;
using Kuon.Talk;
using Ident = Kuon.Data.Master.CharaInfo.Talk.Identifier;
using Kind = Kuon.Data.Master.ProductInfo.Item.Contains;
using Row = Kuon.Data.Master.ReminiscenceInfo.ReminiscenceParam;
using Tag = Kuon.Data.Master.ReminiscenceInfo.Tag.categoryTag;

namespace Kuon.Album.Memories;

/// <summary>One memory of the list: its title, the mark of an additional story, and its button, enabled when every key is held.</summary>
public sealed class ReminiscenceItem : Component
{
    public const string LastAdditionalStoryTitle = "決意", LastPervertAdditionalStoryTitle = "より一層の愛を";
    public const string LastSelfishAdditionalStoryTitle = "変化と成長", LastBokutotuAdditionalStoryTitle = "あなたと生きる";
    public const float SecondLayer = 24, ThirdLayer = 48;
    /// <summary>The key the completed voice-training story grants, as an effect.</summary>
    public const int VoiceTrainingKey = 90130;

    public delegate void Callback(Row param);

    public Text? labelText;
    public Button? button;
    public GameObject? icon;
    public RectTransform? rectTransform;
    public Callback? callback;
    public Row? param;
    public float Indent { get; private set; }

    /// <summary>
    /// Init looks for these as parts of a title, so a longer title containing one of them also
    /// loses the additional story mark.
    /// </summary>
    private static readonly string[] LastTitles = [LastAdditionalStoryTitle, LastPervertAdditionalStoryTitle, LastSelfishAdditionalStoryTitle, LastBokutotuAdditionalStoryTitle];

    public static bool IsVoiceLesson(Tag tag) => tag is >= Tag.VoiceTraining0 and <= Tag.VoiceTraining5;

    /// <summary>The kind a memory's key is looked up as: the voice-training key of a lesson is an effect.</summary>
    public static Kind KindOf(int id, Tag tag) =>
        id == VoiceTrainingKey && (IsVoiceLesson(tag) || tag is >= Tag.VoiceTraining6 and <= Tag.VoiceTraining8) ? Kind.Effect : Kind.Function;

    public static bool CanChoose(Row row, Data.Records.ProductData? products)
    {
        // With no product data no key can be checked, so only a memory that asks for none can be
        // chosen.
        if (products == null) return row.funcIds.Count == 0;
        foreach (var id in row.funcIds) if (!products.HasItemUnlockKey(KindOf(id, row.categoryTag), id)) return false;
        return true;
    }

    /// <summary>
    /// Must run before Open can do anything, and may run again, as it overwrites each value it
    /// sets.
    /// </summary>
    public void Init(Row row, Callback? callBack, float indent)
    {
        param = row;
        callback = callBack;
        Indent = indent;
        if (rectTransform != null) rectTransform.OffsetMin = new System.Numerics.Vector2(indent, rectTransform.OffsetMin.Y);
        // Line breaks are dropped only for this one-line label; param keeps the title as it was
        // for the question and the replay.
        string label = ReminiscenceScene.WithName(row.title.Replace("\n", "", StringComparison.Ordinal));
        if (labelText != null) labelText.Value = label;
        bool last = LastTitles.Any(t => row.title.Contains(t, StringComparison.Ordinal));
        icon?.SetActive(row.identifier == Ident.AddMemoryA && !last);
        if (button != null) button.Interactable = CanChoose(row, SaveSystem.Instance?.SaveData?.ProductData);
    }

    public void Open()
    {
        if (param == null) return;
        // VoiceTraining0 to VoiceTraining5 need the microphone; other tags, including
        // VoiceTraining6 to 8, go straight to the callback.
        if (!IsVoiceLesson(param.categoryTag)) { callback?.Invoke(param); return; }
        StartCoroutine(AskMicrophone(param));
    }

    private IEnumerator<object?> AskMicrophone(Row row)
    {
        var checker = PermissionCheckSystem.Instance;
        // The request is stepped by hand and its values passed on to the coroutine, so the
        // permission is read only once the request has finished. A refusal never reaches the
        // callback.
        var request = checker.RequestPermission(PermissionType.Mic);
        while (request.MoveNext()) yield return request.Current;
        if (checker.GetPermissionState(PermissionType.Mic) == PermissionState.Granted) callback?.Invoke(row);
        else VoiceController.OnMicPermissionDenied();
    }
}
