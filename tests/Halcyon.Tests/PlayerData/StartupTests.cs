/*
 * Checks what the player data manager stores, defaults and resets, using a PlayerDataWorld that
 * supplies the clock, the store and a small song catalogue. Tests that need the start-up work call
 * world.Launch, while the others use world.Data directly and so show what holds before it. Time
 * moves only when a test sets world.Clock, and results are often read from the raw store, so that
 * both the stored form and the getter's reading are pinned. Day changes follow UTC midnight, while
 * the idle reward time is written in local time.
 */
using Halcyon.PlayerData;
using Halcyon.Tovo;
using Halcyon.Utilities;

namespace Halcyon.Tests.PlayerData;

public sealed class StartupTests : IDisposable
{
    /// <summary>
    /// "Extra" is in the catalogue but is no starter song, so it shows that a first launch does not
    /// unlock everything.
    /// </summary>
    private readonly PlayerDataWorld world = new("Tutorial", "Quennet", "Pavelor", "Extra");

    public void Dispose() => world.Dispose();

    [Fact]
    public void First_launch_unlocks_the_starter_songs_and_starts_a_new_day()
    {
        world.Clock.UtcNow = new DateTime(2025, 6, 10, 15, 30, 20, DateTimeKind.Utc);
        // With this offset 15:30:20 UTC is 10:30:20 local. The reward time below is the local one,
        // while the next day is the UTC midnight, which tells the two rules apart.
        world.Clock.LocalOffset = TimeSpan.FromHours(-5);

        PlayerDataManager data = world.Launch();

        Assert.Same(data, PlayerDataManager.Instance);
        Assert.All(PlayerDataManager.StarterSongs, id => Assert.True(data.GetSongData(id).IsOwned));
        Assert.False(data.GetSongData("Extra").IsOwned);
        Assert.Equal("6/11/2025 12:00:00 AM", world.Store.GetString("Next_Day_Login"));
        Assert.Equal("6/10/2025 10:30:20 AM", world.Store.GetString("LastTimeTakeReward"));
        // The fallback of -9 is a value the game would not store here, so a missing key fails the
        // test instead of passing as a default.
        Assert.Equal(1, world.Store.GetInt("NumberTakeIdleReward", -9));
        Assert.Equal(0, world.Store.GetInt("Number_Play_Everyone_Sings_It", -9));
        Assert.True(world.Store.HasKey("Hot_New_Song"));
        Assert.Equal(PlayerDataManager.MASHUP_CATEGORY, data.GetMashupCategory().category);
        Assert.Empty(data.GetMashupCategory().songs);
    }

    [Fact]
    public void A_second_launch_before_the_next_utc_midnight_changes_nothing()
    {
        world.Launch();
        // These three values differ from what a new day would leave, so an unwanted reset during
        // the second launch would show.
        world.Data.SetNumberTakeIdleReward(3);
        world.Data.SetNumFreePlayMashupDaily(1);
        world.Data.SetLastTimeTakeReward("6/10/2025 11:00:00 PM");
        string hotAndNew = world.Store.GetString("Hot_New_Song");

        // One second before the stored midnight of 11 June, the latest whole second that still
        // belongs to the old day.
        world.Clock.UtcNow = new DateTime(2025, 6, 10, 23, 59, 59, DateTimeKind.Utc);
        PlayerDataManager data = world.Launch();

        Assert.False(data.IsFirstLoginInNewDay());
        Assert.Equal(3, data.GetNumberTakeIdleReward());
        Assert.Equal(1, data.GetNumFreePlayMashupDaily());
        Assert.Equal("6/10/2025 11:00:00 PM", data.GetLastTimeTakeReward());
        Assert.Equal("6/11/2025 12:00:00 AM", data.GetNextDayLogin());
        Assert.Equal(hotAndNew, world.Store.GetString("Hot_New_Song"));
    }

    [Theory]
    [InlineData(-1, false)] // a moment before the stored midnight keeps the old day
    [InlineData(0, true)]   // exactly at it: a new day
    [InlineData(1, true)]
    [InlineData(86_400 * 3, true)]
    public void The_new_day_begins_at_the_stored_midnight(int secondsAfterMidnight, bool newDay)
    {
        // The launch on 10 June stores 11 June 00:00 as the next day, the moment that the offsets
        // in the cases are counted from.
        world.Launch();
        world.Data.SetNumberTakeIdleReward(4);

        world.Clock.UtcNow = new DateTime(2025, 6, 11, 0, 0, 0, DateTimeKind.Utc).AddSeconds(secondsAfterMidnight);
        // The question has a side effect: on a new day it also resets the counter to 1 and moves
        // the stored midnight on, so it must come before the reads below.
        Assert.Equal(newDay, world.Data.IsFirstLoginInNewDay());

        Assert.Equal(newDay ? 1 : 4, world.Data.GetNumberTakeIdleReward());
        DateText.TryParse(world.Data.GetNextDayLogin(), out DateTime next);
        // The next midnight is taken from the current date, not by adding a day to the old one.
        // Three days late, the clock reads 14 June and the stored value becomes 15 June, not 12
        // June.
        Assert.Equal(newDay ? world.Clock.UtcNow.Date.AddDays(1) : new DateTime(2025, 6, 11), next);
    }

    [Fact]
    public void Seven_rewards_from_a_new_record_cycle_the_day_back_to_one()
    {
        var days = new List<int>();
        // A new record begins at day 1, so the first reward moves it to 2, the seventh wraps it to
        // 1 and the eighth shows that the cycle goes on.
        for (int i = 0; i < 8; i++)
        {
            Assert.False(world.Data.IsReceivedDailyReward());
            world.Data.SetReceiveDailyReward();
            Assert.True(world.Data.IsReceivedDailyReward());
            days.Add(world.Data.GetDailyRewardData().DayIndex);
            // Without this step the reward would still count as received, and the check at the top
            // of the next round would fail.
            world.Clock.UtcNow = world.Clock.UtcNow.AddDays(1);
        }

        Assert.Equal(new[] { 2, 3, 4, 5, 6, 7, 1, 2 }, days);
        DailyRewardData last = world.Data.GetDailyRewardData();
        // The clock starts on 10 June and the eighth reward is taken seven days later, on 17 June,
        // so the next one is due at midnight UTC on the 18th.
        Assert.Equal(new DateTimeOffset(2025, 6, 18, 0, 0, 0, TimeSpan.Zero).ToUnixTimeSeconds(), last.NextDay);
        Assert.Equal("6/18/2025 12:00:00 AM", last.NextDayString);
    }

    [Fact]
    public void An_absent_daily_record_is_created_and_saved_at_once()
    {
        DailyRewardData data = world.Data.GetDailyRewardData();

        // A NextDay of 0 is the Unix epoch, which is why the stored text below reads 1/1/1970.
        Assert.Equal((1, 0L), (data.DayIndex, data.NextDay));
        Assert.Equal("{\"DayIndex\":1,\"NextDay\":0,\"NextDayString\":\"1/1/1970 12:00:00 AM\"}",
            world.Store.GetString(PlayerDataKey.DATA_DAILY_REWARD));
    }

    [Fact]
    public void Plain_keys_work_before_init_and_the_table_defaults_hold()
    {
        // No Launch has run here, so these values come from the getters' own defaults on an empty
        // store.
        PlayerDataManager data = world.Data;

        Assert.Equal(0, data.GetGold());
        Assert.False(data.GetIsPlayingFirstTime());
        Assert.True(data.GetVibrationSetting());
        Assert.True(data.GetSoundSetting());
        Assert.True(data.GetMusicSetting());
        Assert.True(data.GetFreeSpin());
        Assert.Equal(0, data.GetNumberWatchVideoSpin());
        Assert.Equal(1, data.GetNumberTakeIdleReward());
        Assert.Equal(0, data.GetNumFreePlayMashupDaily());
        Assert.Equal(DateText.Default, data.GetTimeLoginSpinFreeWheel());
        Assert.Equal(DateText.Default, data.GetTimeLoginSpinVideo());
        Assert.Equal(DateText.Default, data.GetNextDayLogin());
        Assert.Equal(-1, data.GetIdEquipSkin(TypeEquipment.Boy));
        Assert.Equal(3, data.GetNumberWatchDailyVideo());
        // Reading the default of 3 must not write it, unlike the last reward time, which is stored
        // at its first read.
        Assert.False(world.Store.HasKey("NumberWatchDailyVideo"));
    }

    [Fact]
    public void The_last_time_reward_on_an_empty_store_is_now_written_at_first_read()
    {
        // The world's clock starts at 15:30:20 UTC on 10 June, so nine hours ahead it is already
        // 00:30:20 on the 11th.
        world.Clock.LocalOffset = TimeSpan.FromHours(9);

        string first = world.Data.GetLastTimeTakeReward();

        Assert.Equal("6/11/2025 12:30:20 AM", first); // local time, not the year-1 default
        Assert.Equal(first, world.Store.GetString("LastTimeTakeReward"));
        // With the clock two hours on, an unchanged answer proves that the second read comes from
        // the store.
        world.Clock.UtcNow = world.Clock.UtcNow.AddHours(2);
        Assert.Equal(first, world.Data.GetLastTimeTakeReward());
    }

    [Fact]
    public void A_song_never_stored_reads_as_a_fresh_record_and_writes_nothing()
    {
        PlayerSongData record = world.Data.GetSongData("Never");

        Assert.Equal("Never", record.SongID);
        Assert.False(record.IsOwned || record.IsHot || record.IsNew);
        Assert.Equal(0, record.ScoreEasy + record.ScoreNormal + record.ScoreHard + record.PlayedAmount);
        Assert.False(world.Store.HasKey("Data_song_Never"));
    }

    [Fact]
    public void Song_records_are_stored_as_unindented_json_in_field_order()
    {
        // The id mixes Chinese characters, an ampersand and quotes: only the quotes may be escaped
        // in the JSON, and the id goes into the key unchanged.
        var record = new PlayerSongData("热 & 新 \"live\"") { IsOwned = true, ScoreHard = 12_600, PlayedAmount = 2, IsNew = true };
        world.Data.SetSongData(record.SongID, record);

        Assert.Equal(
            "{\"IsOwned\":true,\"ScoreEasy\":0,\"ScoreNormal\":0,\"ScoreHard\":12600,\"PlayedAmount\":2,\"IsHot\":false," +
            "\"IsNew\":true,\"ScoreMaxEasy\":0,\"ScoreMaxNormal\":0,\"ScoreMaxHard\":0,\"SongID\":\"热 & 新 \\\"live\\\"\"}",
            world.Store.GetString("Data_song_热 & 新 \"live\""));
        PlayerSongData read = world.Data.GetSongData(record.SongID);
        Assert.Equal((true, 12_600, 2, true), (read.IsOwned, read.ScoreHard, read.PlayedAmount, read.IsNew));
    }

    [Fact]
    public void Gold_writes_raise_the_change_event_each_time()
    {
        int raised = 0;
        world.Data.OnChangeGold += () => raised++;

        world.Data.SetGold(100);
        world.Data.AddGold(250);
        world.Data.AddGold(-500); // callers check the balance; the store does not

        Assert.Equal(-150, world.Data.GetGold());
        Assert.Equal(3, raised);
        // Adding 100 to a balance 5 below the limit would wrap round to a negative number; the sum
        // has to stop at int.MaxValue.
        world.Data.SetGold(int.MaxValue - 5);
        world.Data.AddGold(100);
        Assert.Equal(int.MaxValue, world.Data.GetGold());
    }

    [Fact]
    public void Unlocking_a_skin_also_equips_it()
    {
        // One call writes two keys, the unlock flag of skin 3 and the equipped skin of that type.
        world.Data.SetUnlockSkin(TypeEquipment.Girl, 3);
        world.Data.SetVideoSkinCount(TypeEquipment.Girl, 3, 2);

        Assert.Equal(1, world.Store.GetInt("DataTypeSkinGirl3"));
        Assert.Equal(3, world.Store.GetInt("DataEquipSkinGirl"));
        Assert.Equal(2, world.Store.GetInt("DataNumberWatchVideoGirl3"));
        Assert.True(world.Data.GetUnlockSkin(TypeEquipment.Girl, 3));
        Assert.False(world.Data.GetUnlockSkin(TypeEquipment.Boy, 3));
        Assert.Equal(-1, world.Data.GetIdEquipSkin(TypeEquipment.Boy));
        // Skin 0 is a real choice, so it must read back as 0 and not as the -1 that means nothing
        // is equipped.
        world.Data.SetIdEquipSkin(TypeEquipment.Girl, 0);
        Assert.Equal(0, world.Data.GetIdEquipSkin(TypeEquipment.Girl));
    }

    /// <summary>
    /// Each row gives a key, the raw number stored under it, the getter to ask and the expected
    /// flag. Numbers other than 0 and 1 are what separate the rules: a stored 2 is off for
    /// vibration but on for the free spin, and -4 still counts as an unlocked skin.
    /// </summary>
    public static TheoryData<string, int, Func<PlayerDataManager, bool>, bool> FlagReadings => new()
    {
        { "Vibration_Setting", 2, d => d.GetVibrationSetting(), false }, // only exactly 1 is on
        { "Vibration_Setting", 1, d => d.GetVibrationSetting(), true },
        { "SoundSetting", 2, d => d.GetSoundSetting(), false },
        { "MusicSetting", 0, d => d.GetMusicSetting(), false },
        { "MusicSetting", -1, d => d.GetMusicSetting(), false },
        { "Is_Playing_First_Time", 2, d => d.GetIsPlayingFirstTime(), false },
        { "FreeSpin", 2, d => d.GetFreeSpin(), true },                   // any value above 0
        { "FreeSpin", 0, d => d.GetFreeSpin(), false },
        { "FreeSpin", -3, d => d.GetFreeSpin(), false },
        { "DataTypeSkinBoy1", -4, d => d.GetUnlockSkin(TypeEquipment.Boy, 1), true }, // anything but 0
    };

    [Theory, MemberData(nameof(FlagReadings))]
    public void Stored_numbers_read_as_flags_by_each_key_rule(string key, int stored, Func<PlayerDataManager, bool> read, bool expected)
    {
        world.Store.SetInt(key, stored);
        Assert.Equal(expected, read(world.Data));
    }

    [Fact]
    public void Flag_setters_write_one_and_zero()
    {
        world.Data.SetVibrationSetting(false);
        world.Data.SetFreeSpin(true);
        world.Data.SetPlayFirstTime();
        // The fallback of 9 makes a key that was never written differ from both 0 and 1.
        Assert.Equal((0, 1, 1), (world.Store.GetInt("Vibration_Setting", 9), world.Store.GetInt("FreeSpin", 9), world.Store.GetInt("Is_Playing_First_Time", 9)));
    }

    [Fact]
    public void After_the_first_song_the_starter_songs_are_not_unlocked_again()
    {
        // Set before the launch, this flag is what makes the start-up skip the unlocking of the
        // starter songs.
        world.Data.SetPlayFirstTime();
        world.Launch();
        Assert.False(world.Data.GetSongData("Tutorial").IsOwned);
    }
}
