using Engine.Diagnostics;
using Engine.Input;
using Engine.Storage;

namespace Halcyon.Tests.Settings;

public sealed class KeyBindingsTests
{
    [Theory]
    // action, new key, the action that had the key (null: it was free), the key that action ends with
    [InlineData(BoundAction.Lane0, Key.Q, null, null)]
    [InlineData(BoundAction.Lane0, Key.K, BoundAction.Lane3, Key.D)]
    [InlineData(BoundAction.Lane2Alt, Key.Escape, BoundAction.Back, Key.Up)]
    [InlineData(BoundAction.Pause, Key.Left, BoundAction.Lane0Alt, Key.P)]
    public void A_key_bound_elsewhere_is_swapped_and_never_lost(BoundAction action, Key key, BoundAction? had, Key? gets)
    {
        var before = KeyBindings.Defaults;
        var after = before.With(action, key);

        Assert.Equal(key, after[action]);
        if (had is { } other) Assert.Equal(gets, after[other]);
        // Every action still has a key, and no key does two things; a swap keeps the same keys in use.
        var keys = Enum.GetValues<BoundAction>().Select(a => after[a]).ToList();
        Assert.Equal(keys.Count, keys.Distinct().Count());
        var expected = Enum.GetValues<BoundAction>().Select(a => a == action && had == null ? key : before[a]);
        Assert.Equal(expected.Order(), keys.Order());
    }

    [Theory]
    [InlineData(Key.M)]
    [InlineData(Key.F11)]
    public void The_mute_and_full_screen_keys_cannot_be_bound(Key key)
    {
        Assert.Same(KeyBindings.Defaults, KeyBindings.Defaults.With(BoundAction.Lane1, key));
    }

    [Fact]
    public void Bindings_survive_the_store_and_a_reset_is_the_defaults()
    {
        var store = new MemoryKeyValueStore();
        var settings = new GameSettings(store);
        settings.KeyBindings = settings.KeyBindings.With(BoundAction.Lane1, Key.Space).With(BoundAction.Retry, Key.Enter);

        var again = new GameSettings(store).KeyBindings;
        Assert.Equal(Key.Space, again[BoundAction.Lane1]);
        Assert.Equal(Key.Enter, again[BoundAction.Retry]);
        settings.KeyBindings = KeyBindings.Defaults;
        Assert.Equal(KeyBindings.Defaults, new GameSettings(store).KeyBindings);
    }

    [Theory]
    [InlineData("D F J K Left Down Up Right P R")]             // one short
    [InlineData("D D J K Left Down Up Right P R Escape")]       // a key twice
    [InlineData("D F J K Left Down Up Right P R Banana")]       // no such key
    [InlineData("D F J K Left Down Up Right P M Escape")]       // a reserved key
    public void Stored_bindings_that_are_not_a_full_distinct_set_give_the_defaults_and_a_warning(string stored)
    {
        var store = new MemoryKeyValueStore();
        store.SetString(GameSettings.Keys.KeyBindings, stored);
        using var log = new LogCapture();

        Assert.Equal(KeyBindings.Defaults, new GameSettings(store).KeyBindings);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(stored));
        // What the player had stored is kept until the player binds again.
        Assert.Equal(stored, store.GetString(GameSettings.Keys.KeyBindings, ""));
    }
}
