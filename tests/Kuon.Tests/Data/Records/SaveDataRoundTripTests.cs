/*
 * Checks the top-level layout of the save record and that its text is stable when read and written
 * again. It uses a bare HeadlessSession with a fixed clock and sets up no record services or stamp
 * table itself.
 */
using System.Text.Json;
using Kuon.Data.Records;
using Kuon.Engine.Json;
using Kuon.Engine.Platform;
using Kuon.Engine.UI;

namespace Kuon.Tests.Data.Records;

public class SaveDataRoundTripTests
{
    /// <summary>
    /// Returns property names in document order, which is what makes the order check possible.
    /// </summary>
    private static string[] Keys(JsonElement e) => e.EnumerateObject().Select(p => p.Name).ToArray();

    [Fact]
    public void First_launch_record_has_the_keys_in_order_and_survives_a_round_trip()
    {
        using var s = new HeadlessSession(new DateTime(2026, 4, 1, 9, 0, 0));
        var data = new SaveData();
        data.Initialize();
        // Follows Initialize, as in a first launch, so that the text is taken after both steps.
        data.OnLoad();
        var json = FieldJson.Serialize(data);
        using var doc = JsonDocument.Parse(json);
        // Arrays compare by position and length, so a moved, missing or additional key fails.
        // Spellings are part of the stored format and must match exactly.
        Assert.Equal(new[]
        {
            "userData", "characterData", "lastSelectedPoseIndex", "lastSelectedFaceIndex", "lastLookAtPositionAtCameraScene",
            "lastPositionOffsetAtCameraScene", "lastScaleAtCameraScene", "alreadySelectedPoseItemIndexList",
            "alreadySelectedFaceItemIndexList", "lastBeautyLevel", "savedImageFilePathList", "alarmSettings", "sleepData",
            "adsSettings", "productData", "tab1Name", "tab2Name", "tab3Name", "tabOrder", "optionData", "itemData",
            "isInitialziedInfoForStampList", "stampList1Names", "stampList2Names", "stampList3Names", "stampList4Names",
            "letterOpenedFlagList", "tutorialState", "voiceTutorialState", "playedTutorialExSeral", "isAgreeUsage",
            "kitchenTimerData", "idlingVoiceData", "bonusCoin", "bonusTicket",
        }, Keys(doc.RootElement));
        var back = FieldJson.Deserialize<SaveData>(json)!;
        // The record that was read is compared without calling OnLoad, so the text must be
        // reproduced by reading alone.
        Assert.Equal(json, FieldJson.Serialize(back));
    }
}
