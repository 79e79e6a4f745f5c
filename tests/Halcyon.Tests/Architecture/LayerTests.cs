namespace Halcyon.Tests.Architecture;

/// <summary>
/// The game's folders are its layers (core, rules, music, services, screens, boot, from the bottom), and a type
/// uses only types of its own layer or of the layers below. The references that still run upward are listed
/// below with their reason; the list may only shrink.
/// </summary>
public sealed class LayerTests
{
    // From -> to, why. Strike a line when its use is gone (the last test says which); never add one for new code.
    private static readonly (string From, string To, string Why)[] KnownUpward =
    {
        // core -> rules
        ("Halcyon.GameServices", "Halcyon.GameSettings", "the game's context hands out the player's settings"),
        ("Halcyon.GameContext", "Halcyon.GameSettings", "the game's context holds the player's settings"),
        ("Halcyon.LaunchOptions", "Halcyon.Database.Difficult", "the command line's wish names the chart's difficulty"),

        // services -> screens
        ("Halcyon.Services.HouseAdViews", "Halcyon.UI.UiBuild", "the house ad cards are built from the screens' building blocks"),
        ("Halcyon.Services.HouseAdViews", "Halcyon.UI.UiStyle", "the house ad cards take the screens' colours and faces"),
        ("Halcyon.Services.HouseAdViews", "Halcyon.UI.ButtonStyle", "the house ad cards' buttons take the screens' faces"),
        ("Halcyon.Services.HouseAdViews", "Halcyon.UI.PopupAppear", "the house ad cards appear as popups do"),
    };

    private sealed record Upward(TypeSource From, TypeSource To)
    {
        public override string ToString() => $"{From} uses {To}";
    }

    private static readonly Lazy<List<Upward>> Found = new(() =>
    {
        var game = SourceLayers.Game.Value;
        var byType = game.Types.Where(t => t.Layers.Count == 1).ToDictionary(t => t.Type);
        var upward = new List<Upward>();
        foreach (var from in byType.Values)
            foreach (var used in TypeReferences.Of(from.Type))
                if (byType.TryGetValue(used, out var to) && to.Layers[0] > from.Layers[0])
                    upward.Add(new Upward(from, to));
        return upward;
    });

    [Fact]
    public void Every_type_of_the_game_is_written_in_one_layer_folder()
    {
        var astray = SourceLayers.Game.Value.Types.Where(t => t.Layers.Count != 1 || t.Files.Any(f => SourceLayers.LayerOf(f) == null)).ToList();
        Assert.True(astray.Count == 0, "Not in exactly one layer's folder (core, rules, music, services, screens, boot):\n" + string.Join("\n", astray));
    }

    [Fact]
    public void No_type_uses_a_layer_above_its_own_but_the_known_ones()
    {
        var known = KnownUpward.Select(k => (k.From, k.To)).ToHashSet();
        var unknown = Found.Value.Where(u => !known.Contains((u.From.Type.FullName, u.To.Type.FullName))).ToList();
        Assert.True(unknown.Count == 0,
            "A lower layer reaches an upper one only through an interface or an event of its own:\n" + string.Join("\n", unknown));
    }

    [Fact]
    public void Every_known_upward_use_still_occurs()
    {
        var found = Found.Value.Select(u => (u.From.Type.FullName, u.To.Type.FullName)).ToHashSet();
        var gone = KnownUpward.Where(k => !found.Contains((k.From, k.To))).Select(k => $"{k.From} -> {k.To}").ToList();
        Assert.True(gone.Count == 0, "No longer used upward; strike from the known list:\n" + string.Join("\n", gone));
    }
}
