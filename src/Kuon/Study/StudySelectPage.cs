/*
 * Builds the list of subjects open at the saved relation level and hands the chosen one to the
 * check and execute pages. Start reads the saved sync once, makes the items and hooks the consume
 * switches to UpdateSync, which pushes the saved sync plus the switches' bonus into the items.
 * Sync is held in hundredths, so 250 stands for 2.5. OnSelect works the total out again, fills
 * both pages with it and only then turns the page.
 */
using Kuon.Data.Master;
using Kuon.Data.Save;
using Kuon.Engine.Core;
using Kuon.Engine.UI;
using Kuon.Frame.Inputs;
using Kuon.Frame.Pages;
using Kuon.Frame.Sound;
using ID = Kuon.Data.Master.ItemInfo.Item.ID;

namespace Kuon.Study;

/// <summary>The subject list, highest subjects first, with the three study-item switches that add sync to this attempt.</summary>
public sealed class StudySelectPage : Page
{
    public static readonly ID[] ConsumeIds = [ID.Study1, ID.Study2, ID.Study3];

    public StudyPageController? controller;
    public StudyCheckPage? checkPage;
    public StudyExecute? executePage;
    public Transform? studyTypeParent;
    /// <summary>Makes one subject item under the list's content.</summary>
    public Func<Transform, StudyTypeItem>? studyTypeTemplate;
    public readonly List<StudyTypeItem> studyTypeItems = new();
    public StudyConsumeItem?[] consumeItems = [];
    public Text? syncUpperText, syncLowerText, addSyncUpperText, addSyncLowerText;
    public int sync;
    public GameObject? backObject;
    public SoundSe? backSe;
    /// <summary>The subjects; the scene reads them from the table when it is made.</summary>
    public IReadOnlyList<StudyInfo.StudyParam> subjects = [];

    protected internal override void Start()
    {
        var save = SaveSystem.Instance?.SaveData;
        sync = save?.UserData.Sync ?? 0;
        int level = save?.CharacterData.RelationLevel ?? 0;
        // Counting down puts the later rows first, while i stays the index in subjects that
        // OnSelect later passes on as num.
        for (int i = subjects.Count - 1; i >= 0; i--)
        {
            var row = subjects[i];
            if (row.level > level || studyTypeTemplate == null || studyTypeParent == null) continue;
            if (row.difficulty + row.level <= 0) Debug.LogWarning($"Study subject {i} ({row.name}) has no difficulty and no level: its chance is 0");
            var item = studyTypeTemplate(studyTypeParent);
            item.Initialize(i, row, sync, OnSelect);
            studyTypeItems.Add(item);
        }
        for (int i = 0; i < consumeItems.Length && i < ConsumeIds.Length; i++) consumeItems[i]?.Initialize(ConsumeIds[i], UpdateSync);
        // The items were made with the saved sync alone, so this runs last to add switches that
        // are already on.
        UpdateSync();
    }

    protected internal override void Update()
    {
        if (controller?.NowPage != this || !InputSystem.GetEscapeDown()) return;
        if (backObject != null && !InputSystem.RaycastTarget(backObject)) return;
        OnBack();
    }

    /// <summary>
    /// Sums the switches that are on: values of 50 and 120 give 170, with both IDs in used. Without
    /// an item table the sum is 0, yet the IDs are still collected.
    /// </summary>
    private int AddedSync(out HashSet<ID> used)
    {
        used = new HashSet<ID>();
        int sum = 0;
        var items = DataBase.Instance?.ItemDataBase;
        foreach (var c in consumeItems)
        {
            if (c == null || !c.IsOn) continue;
            used.Add(c.ConsumeItem);
            sum += items?.GetItemValue(c.ConsumeItem) ?? 0;
        }
        return sum;
    }

    public void UpdateSync()
    {
        int sum = AddedSync(out _);
        if (addSyncUpperText != null) addSyncUpperText.Value = StudyLayout.Hundredths(sum);
        if (addSyncLowerText != null) addSyncLowerText.Value = StudyLayout.Fraction(sum);
        if (syncUpperText != null) syncUpperText.Value = StudyLayout.Hundredths(sync);
        if (syncLowerText != null) syncLowerText.Value = StudyLayout.Fraction(sync);
        foreach (var item in studyTypeItems) item.UpdateInfo(sync + sum);
    }

    public void OnSelect(int num, StudyInfo.StudyParam param)
    {
        if (controller is { IsAnimation: true }) return;
        int nowSync = sync + AddedSync(out var used);
        // Both pages take the same total and set before the page turns, so neither appears with an
        // earlier selection.
        checkPage?.Initialize(num, param, nowSync, used);
        executePage?.Initialize(num, param, nowSync, used);
        controller?.SetPage(1, FadeType.SlideLeft);
    }

    public void OnBack()
    {
        backSe?.Play();
        controller?.OnBack();
    }
}
