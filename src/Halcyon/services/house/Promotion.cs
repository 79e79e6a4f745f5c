using Engine.Graphics;
using Halcyon.Tovo;

namespace Halcyon.Services;

/// <summary>What a house ad promotes; the kind says where a click leads.</summary>
public enum PromotionKind { Song, Skin, Mashup, LuckyWheel }

/// <summary>
/// One of the game's own promotions: a song the player does not own, a skin not yet unlocked, the
/// mashup mode or the lucky wheel, with its lettering and pictures.
/// </summary>
public sealed record Promotion(PromotionKind Kind, string Headline, string Title, string Tagline, string Action,
    Sprite? Art, Sprite? Backdrop, string? SongId = null, TypeEquipment? Equipment = null, int SkinId = -1)
{
    public override string ToString() => Kind switch
    {
        PromotionKind.Song => $"song {SongId}",
        PromotionKind.Skin => $"skin {Equipment} {SkinId}",
        _ => Kind.ToString(),
    };
}

/// <summary>Draws promotions from what the game holds now: its catalogue, the player's songs and skins.</summary>
public static class PromotionCatalogue
{
    public const string MashupName = "人人都唱";

    /// <summary>A promotion of a kind drawn evenly among those that have something to show, then an item of that kind.</summary>
    public static Promotion Draw(Random random)
    {
        var kinds = new List<List<Promotion>>();
        void AddKind(List<Promotion> items)
        {
            if (items.Count > 0) kinds.Add(items);
        }
        AddKind(Songs());
        AddKind(Skins());
        AddKind([Mashup()]);
        AddKind([LuckyWheel()]);
        var kind = kinds[random.Next(kinds.Count)];
        return kind[random.Next(kind.Count)];
    }

    /// <summary>Catalogue songs the player does not own yet (none before the catalogue and player data are ready).</summary>
    public static List<Promotion> Songs()
    {
        var list = new List<Promotion>();
        var database = DatabaseManager.Instance;
        if (database is not { IsInitialzed: true } || !PlayerDataManager.Exists) return list;
        foreach (var category in database.CategoriesInOrder)
        {
            // The player's own songs are theirs already (and may still be analysed).
            if (category.category == Halcyon.Catalogue.CatalogueLoader.UserCategory) continue;
            foreach (var song in category.songs)
            {
                if (PlayerDataManager.Instance.GetSongData(song.song).IsOwned) continue;
                var character = database.stagesData.dictionaryStagesAll.GetValueOrDefault(song.song)?.characters;
                list.Add(new Promotion(PromotionKind.Song, "NEW SONG", song.song, $"Duel it out in {category.category}",
                    "PLAY NOW", character?.iconSong ?? Picture("icon_music"), character?.backgroundImage, SongId: song.song));
            }
        }
        return list;
    }

    /// <summary>Skins of the two singers the player has not unlocked (the first of each is worn from the start).</summary>
    public static List<Promotion> Skins()
    {
        var list = new List<Promotion>();
        var skins = DatabaseManager.Instance?.dataTextureSkin;
        if (skins == null || DatabaseManager.Instance is not { IsInitialzed: true } || !PlayerDataManager.Exists) return list;
        foreach (var type in new[] { TypeEquipment.Boy, TypeEquipment.Girl })
        {
            var names = type == TypeEquipment.Boy ? skins.boySkeletonSkinName : skins.girlSkeletonSkinName;
            for (int id = 1; id < names.Count; id++)
            {
                if (PlayerDataManager.Instance.GetUnlockSkin(type, id)) continue;
                string who = type == TypeEquipment.Boy ? "him" : "her";
                list.Add(new Promotion(PromotionKind.Skin, "NEW OUTFIT", Capitalised(names[id]), $"Dress {who} up for the stage",
                    "GO TO SHOP", skins.GetIcon(type, id) ?? Picture("icon_shop"), Picture("stage_gf"), Equipment: type, SkinId: id));
            }
        }
        return list;
    }

    public static Promotion Mashup() =>
        new(PromotionKind.Mashup, "EVERYONE SINGS IT", MashupName, "A new singer joins every verse", "SING NOW", Picture("icon_music"), Picture("stage_nyx"));

    public static Promotion LuckyWheel() =>
        new(PromotionKind.LuckyWheel, "FREE SPIN", "Lucky Wheel", "Spin every day and win gold", "SPIN NOW", Picture("icon_wheel"), Picture("stage_okoro"));

    private static Sprite? Picture(string name) => GameServices.Sprites is { } atlas && atlas.TryGet(name, out var s) ? s : null;

    private static string Capitalised(string name) => name.Length == 0 ? name : char.ToUpperInvariant(name[0]) + name[1..];
}

/// <summary>A click on a promotion asks to go where it points; the screen that shows that place takes the request.</summary>
public sealed class PromotionRequest(Promotion target)
{
    public Promotion Target { get; } = target;
    /// <summary>Set by the screen that went there (or will, once the lobby is back).</summary>
    public bool Handled { get; set; }
}

/// <summary>
/// Where a clicked promotion leads. The lobby's router subscribes to <see cref="Requested"/> and takes
/// the player to the song, the shop, the mashup tab or the lucky wheel, off an end screen by the way
/// home first; the service only says what was clicked.
/// </summary>
public static class PromotionNavigation
{
    private sealed class WorldState
    {
        public Action<PromotionRequest>? Requested;
        public PromotionRequest? Last;
    }

    private static readonly Engine.Core.PerWorld<WorldState> worldState = new(() => new WorldState());
    private static WorldState W => worldState.Get();

    public static event Action<PromotionRequest>? Requested
    {
        add => W.Requested += value;
        remove => W.Requested -= value;
    }

    /// <summary>The last request made (tests and the run's log read it).</summary>
    public static PromotionRequest? Last { get => W.Last; private set => W.Last = value; }

    public static void Request(Promotion target)
    {
        var request = new PromotionRequest(target);
        Last = request;
        W.Requested?.Invoke(request);
        if (!request.Handled) Engine.Diagnostics.Log.Info($"Promotion of {target} clicked: it leads nowhere from here.");
    }

    internal static void ResetAll()
    {
        W.Requested = null;
        Last = null;
    }
}
