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
        settings.Vibration = false;

        Assert.Equal(0, store.GetInt("Vibration_Setting", -1));
        Assert.Equal(new[] { "Vibration_Setting" }, changed);
        Assert.False(new GameSettings(store).Vibration);
    }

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
