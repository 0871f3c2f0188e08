/*
 * Exercises the row accessors, list padding, limits and single-instance rule of the data base
 * component against the packed tables. The constructor switches the content root to the pack and
 * routes the record services' hooks to a fresh record and a counter, so a test sets levels
 * directly and counts save requests without writing files. Each test then makes its own component.
 * xUnit builds a new instance of the class per test, so the record and the count start afresh.
 */
using Kuon.Data.Master;
using Kuon.Data.Records;
using Kuon.Engine.Content;
using Kuon.Engine.Core;
using Kuon.Engine.Platform;
using Kuon.Home;

namespace Kuon.Tests.Data.Master;

/// <summary>The accessors over the real content pack and a live main record.</summary>
public sealed class DataBaseTests : IDisposable
{
    private readonly HeadlessSession session = new();
    private readonly SaveData save = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this captures the root in force
    /// before the switch and Dispose can put it back.
    /// </summary>
    private readonly string contentRoot = Assets.ContentRoot;
    private int saves;

    public DataBaseTests()
    {
        Assets.ContentRoot = TempContent.PackRoot;
        RecordServices.CurrentSaveData = () => save;
        RecordServices.RequestSave = () => saves++;
    }

    public void Dispose()
    {
        session.Dispose();
        Assets.ContentRoot = contentRoot;
    }

    private static DataBase Make() => new GameObject("System").AddComponent<DataBase>();

    private CharacterData Chara => save.CharacterData;

    /// <summary>
    /// The level doubles as the row index. 0 and 11 are the two ends of the table and 5 lies
    /// between; Same demands the table's own row object, not an equal copy.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(11)]
    public void The_relation_row_is_the_one_of_the_level_in_force(int level)
    {
        var db = Make();
        Chara.NowRelationLevel = level;
        Assert.Equal(level, db.GetNowTalk().level);
        Assert.Same(db.RelationInfo!.TalkSheet.Param[level], db.GetNowTalk());
    }

    [Fact]
    public void The_voice_row_is_the_one_of_the_voice_level()
    {
        var db = Make();
        Chara.NowVoiceStoryLevel = 3;
        Assert.Equal(3, db.GetNowVoiceTalk().voiceLevel);
    }

    /// <summary>
    /// Level 40 lies past the last row, 11, so the accessor falls back to row 11 and logs the
    /// number that was asked for. The handler is detached in finally because the event is static
    /// and would go on collecting lines after this test.
    /// </summary>
    [Fact]
    public void A_level_outside_the_table_reads_the_nearest_row_and_logs()
    {
        var db = Make();
        var lines = new List<string>();
        void Seen(LogLevel level, string line) => lines.Add(line);
        Debug.Produced += Seen;
        try
        {
            Chara.NowRelationLevel = 40;
            Assert.Equal(11, db.GetNowTalk().level);
        }
        finally { Debug.Produced -= Seen; }
        Assert.Contains(lines, l => l.Contains("sheet Talk has no row 40"));
    }

    /// <summary>
    /// Personality 2 picks index 2 of the current list, which holds 5, so the row with addLevel 5
    /// is expected for 0, 7 and even -3.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(-3)]
    public void The_add_story_row_follows_the_current_personality_whatever_the_argument(int argument)
    {
        var db = Make();
        Chara.Personality = 2;
        Chara.NowAddStoryLevel = [0, 1, 5, 2, 0, 0, 0, 0, 0];
        Assert.Equal(5, db.GetAddNowTalk(argument).addLevel);
    }

    /// <summary>
    /// Only the three-entry list is short of nine, so it alone gets six zeros and the one save. The
    /// ten-entry list keeps its tenth value, 3: padding does not cut a longer list.
    /// </summary>
    [Fact]
    public void A_short_level_list_is_padded_with_zeros_and_saved()
    {
        var db = Make();
        Chara.NowAddStoryLevel = [4, 1, 2];
        Chara.AddStoryLevel = [4, 1, 2, 0, 0, 0, 0, 0, 0, 3];
        db.CreateNowAddStoryRelationList();
        Assert.Equal([4, 1, 2, 0, 0, 0, 0, 0, 0], Chara.NowAddStoryLevel);
        Assert.Equal([4, 1, 2, 0, 0, 0, 0, 0, 0, 3], Chara.AddStoryLevel);
        Assert.Equal(1, saves);
    }

    /// <summary>
    /// Null and empty are treated alike. Two lists are filled, hence two saves; the second call
    /// finds nine entries in both and the count stays at 2.
    /// </summary>
    [Fact]
    public void Missing_and_empty_lists_get_nine_zeros_each_with_a_save_per_list()
    {
        var db = Make();
        Chara.NowAddStoryLevel = null;
        Chara.AddStoryLevel = [];
        db.CreateNowAddStoryRelationList();
        Assert.Equal(Enumerable.Repeat(0, 9), Chara.NowAddStoryLevel!);
        Assert.Equal(Enumerable.Repeat(0, 9), Chara.AddStoryLevel);
        Assert.Equal(2, saves);

        db.CreateNowAddStoryRelationList();
        Assert.Equal(2, saves);
    }

    /// <summary>
    /// The item id is the row index: FavoriteEx is 5, so its maximum stands in row 5. The table is
    /// loaded separately to serve as the reference.
    /// </summary>
    [Fact]
    public void The_item_lookup_reads_the_item_table_by_id()
    {
        var db = Make();
        var table = MasterDataLoader.Load<ItemInfo>(ItemDataBase.ProductAssetPath)!;
        Assert.Equal(table.ItemSheet.Param[5].max, db.ItemDataBase.GetItemMax(ItemInfo.Item.ID.FavoriteEx));
        Assert.Equal("コイン", db.ItemDataBase.GetItemName(ItemInfo.Item.ID.Coin));
        Assert.Equal(table.ItemSheet.Param[3].value, db.ItemDataBase.GetItemValue(ItemInfo.Item.ID.Study2));
    }

    /// <summary>
    /// The limits are answered through the live component. Once it is destroyed both calls return
    /// null, so callers have to cope with having no limit.
    /// </summary>
    [Fact]
    public void The_saved_records_clamp_against_the_tables_while_the_service_lives()
    {
        var db = Make();
        Chara.NowRelationLevel = 3;
        Assert.Equal(9999999, RecordServices.ItemMax(ItemInfo.Item.ID.Coin));
        Assert.Equal(db.GetNowTalk().mustExp, RecordServices.MustExp());
        EngineObject.DestroyImmediate(db.GameObject);
        Assert.Null(RecordServices.ItemMax(ItemInfo.Item.ID.Coin));
        Assert.Null(RecordServices.MustExp());
    }

    /// <summary>
    /// The context is filled before the second copy exists, so finding the flag still set shows
    /// that the first instance was kept. The step comes before the check to let the removal take
    /// effect.
    /// </summary>
    [Fact]
    public void A_second_copy_removes_itself_and_the_scene_context_stays()
    {
        var db = Make();
        db.SceneContext.ClosetFavoriteToShop = true;
        db.SceneContext.SituationOkigaeArg = CharaStateOkigae.Situation.Tightly;
        var other = new GameObject("System2").AddComponent<DataBase>();
        session.Step();
        Assert.True(other.IsDestroyed);
        Assert.Same(db, DataBase.Instance);
        Assert.True(DataBase.Instance!.SceneContext.ClosetFavoriteToShop);
        Assert.False(db.IsInEvolutionEvent);
    }

    /// <summary>
    /// Names are looked up by the number of the job, so reordering the enumeration or a list alone
    /// would attach the wrong name.
    /// </summary>
    [Fact]
    public void Job_names_line_up_with_the_job_ids()
    {
        Assert.Equal("学生", UserDataBase.JobName[(int)UserDataBase.Job.Student]);
        Assert.Equal("HomeMaker", UserDataBase.JobEnName[(int)UserDataBase.Job.HomeMaker]);
        Assert.Equal(4, UserDataBase.JobName.Count);
    }
}
