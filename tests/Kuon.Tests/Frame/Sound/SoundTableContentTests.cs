/*
 * Reads the sound table in a headless session and tries to load what its three sheets name, then
 * compares the music and effect ids with their Tag enumerations. Music and effect paths are asset
 * paths under SoundSystem.Directory, indexed by division, whereas alarm paths are files below the
 * streaming assets folder.
 */
using Kuon.Data.Master;
using Kuon.Engine.Audio;
using Kuon.Engine.Content;
using Kuon.Engine.Platform;
using Kuon.Frame.Sound;

namespace Kuon.Tests.Frame.Sound;

/// <summary>Every sound the content's sound table names is there and decodes.</summary>
public class SoundTableContentTests
{
    [Fact]
    public void Every_music_effect_and_alarm_row_names_a_sound_that_loads()
    {
        using var s = new HeadlessSession();
        var table = ExcelLoader.GetExcel<SoundInfo>(ExcelLoader.SoundInfoPath);
        Assert.NotNull(table);
        // Failures are collected instead of asserted one by one, so a single run names the whole
        // list.
        var missing = new List<string>();
        foreach (var r in table!.BgmDataSheet.Param)
            if (Assets.Load<AudioClip>(SoundSystem.Directory[0] + r.path) == null) missing.Add("music " + r.id + " " + r.path);
        foreach (var r in table.SeDataSheet.Param)
            if (Assets.Load<AudioClip>(SoundSystem.Directory[1] + r.path) == null) missing.Add("effect " + r.id + " " + r.path);
        foreach (var r in table.AlarmSheet.Param)
            if (AudioFileRequest.LoadNow(Assets.StreamingAssetsPath + "/" + r.path) == null) missing.Add("alarm " + r.id + " " + r.path);
        Assert.Empty(missing);
        // Negative tags stand for no track and need no row. An id found on one side alone fails.
        Assert.Equal(Enum.GetValues<SoundInfo.BgmTag.Tag>().Where(t => t >= 0).Select(t => (int)t), table.BgmDataSheet.Param.Select(r => r.id).Order());
        Assert.Equal(Enum.GetValues<SoundInfo.SeTag.Tag>().Where(t => t >= 0).Select(t => (int)t), table.SeDataSheet.Param.Select(r => r.id).Order());
    }
}
