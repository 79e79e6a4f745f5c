/*
 * Checks how GameSettings reads, limits and writes its values, using a key-value store held in
 * memory. Each test makes its own store, so no state passes between tests. Reading is tested by
 * putting a raw number in the store first. Writing is tested by setting a property, then looking
 * in the store or through a second GameSettings over the same store. The first class covers flags
 * and the change event, the second numbers with limits and the defaults.
 */
using Engine.Storage;


namespace Halcyon.Tests.Settings;

public sealed class GameSettingsTests
{
    [Fact]
    public void A_change_is_written_through_and_announced_once()
    {
        var store = new MemoryKeyValueStore();
        var settings = new GameSettings(store);
        var changed = new List<string>();
        settings.Changed += changed.Add;

        settings.Vibration = false;
        // Setting the value it already has must announce nothing, so the list below holds the key
        // once.
        settings.Vibration = false;

        // The fallback of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(0, store.GetInt("Vibration_Setting", -1));
        Assert.Equal(new[] { "Vibration_Setting" }, changed);
        // A second instance has only the store to read from, so this proves the value did not live
        // in the first one alone.
        Assert.False(new GameSettings(store).Vibration);
    }

    /// <summary>
    /// The 2 rules out reading a flag as "anything but zero".
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    public void Stored_flags_are_on_only_when_exactly_one(int stored, bool on)
    {
        var store = new MemoryKeyValueStore();
        store.SetInt("MusicSetting", stored);
        Assert.Equal(on, new GameSettings(store).Music);
    }

    [Fact]
    public void Defaults_keep_sound_on_and_multisampling_off()
    {
        var settings = new GameSettings(new MemoryKeyValueStore());
        Assert.True(settings.Vibration && settings.Sound && settings.Music);
        Assert.False(settings.Multisampling);
    }
}

public sealed class GameSettingsRangeTests
{
    /// <summary>
    /// Zero is special for the two scroll keys: it stays 0 although the smallest other value is 5
    /// or 300. So a speed of 3 rises to 5, a time of 120 rises to 300, but -40 falls to 0. A time
    /// inside its range is also rounded, 1234 to 1250.
    /// </summary>
    [Theory]
    [InlineData(GameSettings.Keys.MusicVolume, 140, 100)]
    [InlineData(GameSettings.Keys.VoiceVolume, -5, 0)]
    [InlineData(GameSettings.Keys.AudioOffset, 1000, 300)]
    [InlineData(GameSettings.Keys.AudioOffset, -301, -300)]
    [InlineData(GameSettings.Keys.VisualOffset, 250, 100)]
    [InlineData(GameSettings.Keys.ScrollSpeed, 3, 5)]
    [InlineData(GameSettings.Keys.ScrollSpeed, 99, 20)]
    [InlineData(GameSettings.Keys.ScrollSpeed, 0, 0)]
    [InlineData(GameSettings.Keys.ScrollTime, 120, 300)]
    [InlineData(GameSettings.Keys.ScrollTime, 9000, 3000)]
    [InlineData(GameSettings.Keys.ScrollTime, 1234, 1250)]
    [InlineData(GameSettings.Keys.ScrollTime, -40, 0)]
    [InlineData(GameSettings.Keys.JudgementPlace, 7, 2)]
    [InlineData(GameSettings.Keys.JudgementPlace, -1, 0)]
    public void Stored_numbers_out_of_range_are_read_as_the_nearest_allowed(string key, int stored, int read)
    {
        var store = new MemoryKeyValueStore();
        store.SetInt(key, stored);
        var s = new GameSettings(store);
        // The scroll speed is read by the last arm, so a new key in the data above needs its own
        // arm or it would be compared with the wrong property.
        int value = key switch
        {
            GameSettings.Keys.MusicVolume => s.MusicVolume,
            GameSettings.Keys.VoiceVolume => s.VoiceVolume,
            GameSettings.Keys.AudioOffset => s.AudioOffsetMs,
            GameSettings.Keys.VisualOffset => s.VisualOffsetMs,
            GameSettings.Keys.ScrollTime => s.ScrollTimeMs,
            GameSettings.Keys.JudgementPlace => (int)s.JudgementPlace,
            _ => s.ScrollSpeedTenths,
        };
        Assert.Equal(read, value);
    }

    [Fact]
    public void Defaults_keep_the_game_as_it_was_full_volume_no_offsets_the_charts_speed()
    {
        var s = new GameSettings(new MemoryKeyValueStore());
        Assert.Equal((100, 100, 100, false), (s.MusicVolume, s.VoiceVolume, s.EffectsVolume, s.Muted));
        // The scroll speed is stored as 0 by default, yet the factor must come out as 1, not 0.
        Assert.Equal((0, 0, 1f), (s.AudioOffsetMs, s.VisualOffsetMs, s.ScrollFactor));
        Assert.Equal((LaneHint.ShapeAndColour, false, false), (s.LaneHints, s.ReducedMotion, s.FullScreen));
        Assert.Equal((0, false, JudgementPlace.AboveLanes, false, false), (s.ScrollTimeMs, s.HitErrorBar, s.JudgementPlace, s.HitSound, s.PracticePitchFollowsRate));
        Assert.Equal(KeyBindings.Defaults, s.KeyBindings);
    }

    [Fact]
    public void Setting_a_value_beyond_its_range_keeps_the_nearest_and_stores_it()
    {
        var store = new MemoryKeyValueStore();
        var s = new GameSettings(store);
        s.AudioOffsetMs = -999;
        s.ScrollSpeedTenths = 1;
        Assert.Equal(-300, store.GetInt(GameSettings.Keys.AudioOffset, 0));
        Assert.Equal(5, s.ScrollSpeedTenths);
        // Tenths become a factor: 1 is raised to 5, and 5 / 10 = 0.5.
        Assert.Equal(0.5f, s.ScrollFactor);
    }
}
