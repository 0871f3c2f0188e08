/*
 * Shows or hides the wall and keeps at most one mark active, the one whose index equals the
 * personality.
 */
using Kuon.Data.Records;
using Kuon.Engine.Core;

namespace Kuon.Home;

/// <summary>The wall of the additional stories with one mark per personality.</summary>
public sealed class WallMark : Component
{
    public GameObject? wallBase;
    public GameObject?[] markArray = [];

    public void EnableWall(int personality)
    {
        wallBase?.SetActive(true);
        ChangeWallMark(personality);
    }

    public void DisableWall() => wallBase?.SetActive(false);

    public void ChangeWallMark(int personality)
    {
        if (personality == -1) personality = RecordServices.CurrentSaveData()?.CharacterData.Personality ?? 0;
        // Past the last mark nothing changes: with three marks, 3 leaves the previous one showing.
        if (personality > markArray.Length - 1) return;
        for (int i = 0; i < markArray.Length; i++) markArray[i]?.SetActive(i == personality);
    }
}
