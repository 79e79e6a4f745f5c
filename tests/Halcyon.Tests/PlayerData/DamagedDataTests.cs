/*
 * Puts broken text or a value of the wrong kind straight into the store of a PlayerDataWorld, then
 * goes through PlayerDataManager to see what the game makes of it. Reading yields a default and
 * leaves the stored value in place; an ordinary write copies the old value to "corrupt:" plus the
 * key and then replaces it. The world collects warnings from the log and WarningsAbout finds them
 * by quoted key, so a count of one proves both that the damage was reported and that the report
 * was not repeated.
 */
using System.Globalization;
using Halcyon.PlayerData;
using Halcyon.Tovo;
using Halcyon.Utilities;

namespace Halcyon.Tests.PlayerData;

/// <summary>Texts the game cannot decode read as their defaults field by field, are reported once by key and kept aside before a write replaces them.</summary>
public sealed class DamagedDataTests : IDisposable
{
    private readonly PlayerDataWorld world = new("Tutorial", "Quennet", "Pavelor", "Extra");

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Only the first row is broken JSON. The others parse, but hold no object or a field of the
    /// wrong type.
    /// </summary>
    public static TheoryData<string, string> DamagedRecords => new()
    {
        { "{\"IsOwned\":tru", "truncated" },
        { "null", "null" },
        { "[1,2,3]", "wrong shape" },
        { "{\"IsOwned\":\"yes\"}", "wrong type" },
    };

    [Theory, MemberData(nameof(DamagedRecords))]
    public void A_damaged_song_record_reads_as_fresh_and_is_kept(string text, string what)
    {
        world.Store.SetString("Data_song_Extra", text);

        PlayerSongData first = world.Data.GetSongData("Extra");
        // The second read meets the same damage and must not add a second warning; since nothing
        // has written, the text also stays under its own key.
        PlayerSongData again = world.Data.GetSongData("Extra");

        Assert.False(first.IsOwned, what);
        Assert.Equal("Extra", again.SongID);
        Assert.Equal(text, world.Store.GetString("Data_song_Extra"));
        Assert.Single(world.WarningsAbout("Data_song_Extra"));
    }

    /// <summary>
    /// Each row damages ScoreEasy alone. Rows without a SongID also show that the id is filled in
    /// from the key, and 1e99 is a valid JSON number far beyond an int.
    /// </summary>
    public static TheoryData<string, string> RecordsWithOneDamagedField => new()
    {
        { "{\"IsOwned\":true,\"ScoreEasy\":\"1200\",\"ScoreNormal\":3000,\"ScoreHard\":5400,\"SongID\":\"Extra\"}", "a number as text" },
        { "{\"IsOwned\":true,\"ScoreEasy\":null,\"ScoreNormal\":3000,\"ScoreHard\":5400}", "null for a number" },
        { "{\"IsOwned\":true,\"ScoreEasy\":1e99,\"ScoreNormal\":3000,\"ScoreHard\":5400}", "a number out of range" },
        { "{\"ScoreEasy\":[1],\"IsOwned\":true,\"ScoreNormal\":3000,\"ScoreHard\":5400,\"Unknown\":{}}", "an array for a number" },
    };

    [Theory, MemberData(nameof(RecordsWithOneDamagedField))]
    public void A_damaged_field_takes_its_default_the_others_survive_the_next_write_and_the_text_is_kept(string text, string what)
    {
        world.Store.SetString("Data_song_Extra", text);

        world.Data.UnlockSongData("Extra"); // reads and writes the record back, as every caller does

        PlayerSongData read = world.Data.GetSongData("Extra");
        Assert.True(read.IsOwned, what);
        Assert.Equal(0, read.ScoreEasy);
        Assert.Equal(3000, read.ScoreNormal);
        Assert.Equal(5400, read.ScoreHard);
        Assert.Equal("Extra", read.SongID);
        Assert.Equal(text, world.Store.GetString("corrupt:Data_song_Extra"));
        var warning = Assert.Single(world.WarningsAbout("Data_song_Extra"));
        Assert.Contains("ScoreEasy", warning);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_record_stored_as_a_number_is_kept_aside_with_a_warning_before_it_is_replaced(bool asInteger)
    {
        // The store keeps typed values, so this key holds no text at all; the copy set aside is
        // the number written as text, "7" or "7.5".
        if (asInteger) world.Store.SetInt("Data_song_Extra", 7);
        else world.Store.SetFloat("Data_song_Extra", 7.5f);

        world.Data.UnlockSongData("Extra");

        Assert.True(world.Data.GetSongData("Extra").IsOwned);
        Assert.Equal(asInteger ? "7" : "7.5", world.Store.GetString("corrupt:Data_song_Extra"));
        Assert.Single(world.WarningsAbout("Data_song_Extra"));
    }

    [Theory]
    [InlineData(true, "1500")]
    [InlineData(false, "1500.5")]
    public void Gold_stored_as_another_kind_is_kept_aside_with_a_warning_before_the_next_balance_replaces_it(bool asText, string kept)
    {
        if (asText) world.Store.SetString("GOLD", "1500");
        else world.Store.SetFloat("GOLD", 1500.5f);

        // The text "1500" is not converted, so the balance starts at 0 and earning 50 gives 50,
        // not 1550.
        Assert.Equal(0, world.Data.GetGold());
        world.Data.Wallet.Earn(50, GoldSource.Win);

        Assert.Equal(50, world.Data.GetGold());
        Assert.Equal(kept, world.Store.GetString("corrupt:GOLD"));
        Assert.Single(world.WarningsAbout("GOLD"));
    }

    [Fact]
    public void A_second_damage_of_the_same_key_is_kept_beside_the_first()
    {
        world.Store.SetString("Data_song_Extra", "{\"IsOwned\":tru");
        world.Data.UnlockSongData("Extra");
        // "[]" is valid JSON but no record, so the second unlock sets it aside under ":2". The
        // third unlock finds a sound record and sets nothing aside.
        world.Store.SetString("Data_song_Extra", "[]");
        world.Data.UnlockSongData("Extra");
        world.Data.UnlockSongData("Extra");

        Assert.Equal("{\"IsOwned\":tru", world.Store.GetString("corrupt:Data_song_Extra"));
        Assert.Equal("[]", world.Store.GetString("corrupt:Data_song_Extra:2"));
        Assert.False(world.Store.HasKey("corrupt:Data_song_Extra:3"));
    }

    [Fact]
    public void A_damaged_daily_record_reads_as_day_one_without_being_replaced()
    {
        world.Store.SetString(PlayerDataKey.DATA_DAILY_REWARD, "{\"DayIndex\":");

        // The default record is day 1 with nothing received, so taking the reward below moves it
        // to day 2.
        Assert.Equal(1, world.Data.GetDailyRewardData().DayIndex);
        Assert.False(world.Data.IsReceivedDailyReward());
        Assert.Equal("{\"DayIndex\":", world.Store.GetString(PlayerDataKey.DATA_DAILY_REWARD));

        world.Data.SetReceiveDailyReward(); // the ordinary write replaces it
        Assert.Equal(2, world.Data.GetDailyRewardData().DayIndex);
        Assert.Equal("{\"DayIndex\":", world.Store.GetString("corrupt:" + PlayerDataKey.DATA_DAILY_REWARD));
        Assert.Single(world.WarningsAbout(PlayerDataKey.DATA_DAILY_REWARD));
    }

    [Fact]
    public void A_damaged_selection_on_the_same_day_gives_empty_categories_and_stays()
    {
        // The first launch stores the login day. With the clock unmoved, the next launch counts as
        // the same day, reads the stored selection and does not draw a new one over it.
        world.Launch();
        world.Store.SetString(PlayerDataKey.HOT_NEW_SONG, "{\"HotSongs\":[\"Extra\"");

        PlayerDataManager data = world.Launch();

        Assert.Empty(data.GetHotSongCategory().songs);
        Assert.Empty(data.GetHotAndNewSongCategory().songs);
        Assert.Equal("{\"HotSongs\":[\"Extra\"", world.Store.GetString(PlayerDataKey.HOT_NEW_SONG));
        Assert.Single(world.WarningsAbout(PlayerDataKey.HOT_NEW_SONG));
    }

    [Fact]
    public void A_selection_with_null_lists_reads_as_empty_lists()
    {
        world.Store.SetString(PlayerDataKey.HOT_NEW_SONG, "{\"HotSongs\":null,\"NewSongs\":[null,\"Extra\"]}");

        // A null list becomes an empty one, and a null entry inside a list is dropped while its
        // neighbours stay.
        HotAndNewSongData data = world.Data.GetHotAndNewSong();

        Assert.Empty(data.HotSongs);
        Assert.Equal(new[] { "Extra" }, data.NewSongs);
    }

    [Theory]
    [InlineData("TimeSpinFreeWheel")]
    [InlineData("TimeLoginSpinVideo")]
    [InlineData("Next_Day_Login")]
    public void A_damaged_date_text_reads_as_the_default_and_is_kept(string key)
    {
        // A day-first date with dots does not fit the stored form, which looks like "6/11/2025
        // 12:00:00 AM".
        const string damaged = "11.06.2025 00:00:00";
        world.Store.SetString(key, damaged);

        string read = key switch
        {
            "TimeSpinFreeWheel" => world.Data.GetTimeLoginSpinFreeWheel(),
            "TimeLoginSpinVideo" => world.Data.GetTimeLoginSpinVideo(),
            _ => world.Data.GetNextDayLogin(),
        };

        Assert.Equal(DateText.Default, read);
        Assert.Equal(damaged, world.Store.GetString(key));
        Assert.Single(world.WarningsAbout(key));
    }

    [Fact]
    public void A_damaged_next_day_text_counts_as_a_new_day_and_is_then_rewritten()
    {
        world.Store.SetString("Next_Day_Login", "garbage");

        Assert.True(world.Data.IsFirstLoginInNewDay());
        // The clock starts at 15:30:20 UTC on 10 June, which is 22:30:20 local time at +7 hours,
        // so the next day begins at midnight on 11 June.
        Assert.Equal("6/11/2025 12:00:00 AM", world.Store.GetString("Next_Day_Login"));
    }

    [Fact]
    public void A_damaged_last_reward_time_reads_as_now_without_being_written()
    {
        world.Store.SetString("LastTimeTakeReward", "yesterday");

        Assert.Equal(DateText.Format(world.Clock.Now), world.Data.GetLastTimeTakeReward());
        Assert.Equal("yesterday", world.Store.GetString("LastTimeTakeReward"));
    }

    /// <summary>
    /// These cultures differ in what could leak into saved text: the decimal comma in German,
    /// year-first dates in Japanese, and non-Gregorian calendars in Saudi Arabic and Thai.
    /// </summary>
    [Theory]
    [InlineData("de-DE", "ja-JP")]
    [InlineData("ja-JP", "ar-SA")]
    [InlineData("th-TH", "en-US")]
    public void Switching_the_device_culture_between_launches_loses_nothing(string firstCulture, string secondCulture)
    {
        // The culture belongs to the running thread, so it is put back in finally, or later tests
        // could run under it.
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(firstCulture);
            world.Launch();
            world.Data.SetTimeLoginSpinFreeWheel(DateText.Format(world.Clock.Now));
            world.Data.SetReceiveDailyReward();
            world.Data.AddGold(1250);
            world.Store.SetFloat("revenueAdbanner", 0.75f);
            int idle = world.Data.GetNumberTakeIdleReward();
            world.Data.SetNumberTakeIdleReward(idle + 2);

            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(secondCulture);
            // One hour on is 23:30:20 local time, still 10 June, so the second launch must keep
            // the day's counters.
            world.Clock.UtcNow = world.Clock.UtcNow.AddHours(1);
            PlayerDataManager data = world.Launch();

            Assert.Equal(3, data.GetNumberTakeIdleReward()); // same day: the new-day rule did not fire
            Assert.True(data.IsReceivedDailyReward());
            Assert.Equal(1250, data.GetGold());
            Assert.Equal(0.75f, world.Store.GetFloat("revenueAdbanner"));
            Assert.True(DateText.TryParse(data.GetTimeLoginSpinFreeWheel(), out DateTime spin));
            // The stored text holds whole seconds, as does the clock, so moving back the one hour
            // gives an exact match.
            Assert.Equal(world.Clock.Now.AddHours(-1), DateTime.SpecifyKind(spin, DateTimeKind.Local));
            Assert.False(Helper.CheckNewDay(data.GetTimeLoginSpinFreeWheel(), false, world.Clock.Now));
            Assert.Empty(world.WarningsAbout("TimeSpinFreeWheel"));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }
}
