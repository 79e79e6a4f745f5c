using Engine.Input;
using Engine.RaylibBackend;

namespace Halcyon.Tests.Input;

/// <summary>
/// Keys are bound by their place and labelled with what the player's layout prints there: a layout compiled
/// by name, as the X server compiles the player's, gives each place its character.
/// </summary>
public sealed class KeyLabelTests
{
    public static TheoryData<string, Key, string> Labels => new()
    {
        { "us", Key.A, "A" },
        { "us", Key.Semicolon, ";" },
        { "us", Key.One, "1" },
        // AZERTY: A and Q, Z and W change places, M sits right of L, the digits are shifted
        { "fr", Key.A, "Q" },
        { "fr", Key.Q, "A" },
        { "fr", Key.W, "Z" },
        { "fr", Key.Z, "W" },
        { "fr", Key.Semicolon, "M" },
        { "fr", Key.M, "," },
        { "fr", Key.One, "1" },
        { "fr", Key.LeftBracket, "^" },  // a dead key shows its mark
        { "fr", Key.D, "D" },
        // QWERTZ
        { "de", Key.Y, "Z" },
        { "de", Key.Z, "Y" },
        { "de", Key.Minus, "ß" },
        // a layout of another script
        { "ru", Key.F, "А" },
    };

    [Theory, MemberData(nameof(Labels))]
    public void A_key_is_labelled_with_what_the_layout_prints_at_its_place(string layout, Key key, string label)
    {
        Assert.Equal(label, KeyboardLayout.FromNames(layout)[key]);
    }

    [Fact]
    public void The_labels_shown_follow_the_layout_the_host_read_and_keys_it_leaves_out_keep_their_names()
    {
        Engine.Core.World.Reset();
        KeyNames.Layout = KeyboardLayout.FromNames("fr");

        Assert.Equal("Q", KeyNames.Label(Key.A));
        Assert.Equal("←", KeyNames.Label(Key.Left));
        Assert.Equal("Space", KeyNames.Label(Key.Space));
    }
}
