using Kuon.Data.Save;

namespace Kuon.Tests.Data.Save;

/// <summary>The copy loaded is the last one written, whatever the clock did between the saves.</summary>
public sealed class SaveOrderTests
{
    private static void SaveAt(SaveFixture f, DateTime now, int counter)
    {
        f.Session.Clock.Now = now;
        f.Start();
        f.Main.counter = counter;
        f.Save.Save();
        f.Settle();
        f.Restart();
    }

    private static int Loaded(SaveFixture f)
    {
        var save = f.Start();
        Assert.False(save.IsLoadError);
        int counter = f.Main.counter;
        f.Restart();
        return counter;
    }

    [Fact]
    public void A_clock_moved_back_and_forth_within_a_day_loads_the_last_save_written()
    {
        var day = new DateTime(2026, 4, 1);
        using var f = new SaveFixture(day.AddHours(9));
        SaveAt(f, day.AddHours(9), 900);          // the day's first save: copy 2 keeps it
        // the start-up save of fresh data may be written before 900 or merged with it: copy 2 keeps whichever came first
        int firstOfDay = SaveFixture.ReadRecord<MainRecord>(f.FileOf("SaveData", 2)).counter;
        Assert.Contains(firstOfDay, new[] { 0, 900 });
        SaveAt(f, day.AddHours(10.5), 1030);
        Assert.Equal(1030, Loaded(f));

        // the clock is set back: the next two runs write copies 0 and 1 with earlier times than copy 2
        SaveAt(f, day.AddHours(8), 800);
        Assert.Equal(800, Loaded(f));
        SaveAt(f, day.AddHours(8).AddMinutes(5), 805);
        Assert.Equal(805, Loaded(f));
        Assert.Equal(firstOfDay, SaveFixture.ReadRecord<MainRecord>(f.FileOf("SaveData", 2)).counter);

        // and forward again
        SaveAt(f, day.AddHours(10).AddMinutes(45), 1045);
        Assert.Equal(1045, Loaded(f));
        for (int k = 0; k < 2; k++) Assert.Equal(1045, SaveFixture.ReadRecord<MainRecord>(f.FileOf("SaveData", k)).counter);
    }

    [Fact]
    public void A_copy_written_after_the_order_wins_over_the_copies_it_knows()
    {
        var day = new DateTime(2026, 4, 1);
        using var f = new SaveFixture(day.AddHours(12));
        SaveAt(f, day.AddHours(12), 1200);
        // a save cut short between its copy 0 and the order, with the clock set back before it
        f.WriteRecord("SaveData", 0, new MainRecord { counter = 700 }, day.AddHours(7));
        Assert.Equal(700, Loaded(f));
    }

    [Fact]
    public void An_unreadable_order_falls_back_to_the_write_times_and_is_written_anew()
    {
        var day = new DateTime(2026, 4, 1);
        using var f = new SaveFixture(day.AddHours(9));
        SaveAt(f, day.AddHours(9), 900);
        SaveAt(f, day.AddHours(10), 1000);
        var orderFile = Path.Combine(f.DataDir, SaveOrder.FileName);
        File.WriteAllText(orderFile, "{\"files\":");
        Assert.Equal(1000, Loaded(f));

        SaveAt(f, day.AddHours(8), 800);
        Assert.Contains("\"SaveData0\"", File.ReadAllText(orderFile));
        Assert.Equal(800, Loaded(f));
    }
}
