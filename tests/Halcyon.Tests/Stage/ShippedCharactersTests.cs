/*
 * Loads the real assets folder and checks that its rigs, skins, skin list and character list agree
 * with each other and with the sprites. The loaded set is built once on first use and shared, so
 * tests must only read it. Those that need bad data write a small file in a temporary folder or
 * change a rig's text in memory, then expect an InvalidDataException that names the wrong entry. A
 * pose is prepared in a fixed order: skin, animation, world transforms, then drawing.
 */
using Engine.Animation;
using Engine.Graphics;
using Halcyon.App;
using Halcyon.Catalogue;
using Halcyon.Constant;

namespace Halcyon.Tests.Stage;

/// <summary>The rigs, skins and skin list that ship in assets/, loaded with their pictures.</summary>
public sealed class ShippedCharactersTests
{
    /// <summary>
    /// The atlas comes first because the rigs look up their pictures in it while loading. Lazy
    /// keeps an exception from its factory, so a missing folder or broken rig fails each test that
    /// uses this value with the same error.
    /// </summary>
    private static readonly Lazy<(string Assets, SpriteAtlas Atlas, Dictionary<string, SkeletonData> Rigs)> shipped = new(() =>
    {
        var assets = AssetLocator.Find() ?? throw new InvalidOperationException("assets folder not found");
        var atlas = SpriteAtlas.Build(Path.Combine(assets, "sprites"), 0.1f);
        return (assets, atlas, SkeletonLoader.LoadFolder(Path.Combine(assets, "characters"), Lookup(atlas)));
    });

    /// <summary>
    /// Gives null for an unknown name instead of throwing, which leaves it to the loader to report
    /// the name together with where it was used.
    /// </summary>
    private static Func<string, Sprite?> Lookup(SpriteAtlas atlas) => n => atlas.TryGet(n, out var s) ? s : null;

    /// <summary>
    /// Listed by hand: a new rig is not tested until its name is added here.
    /// </summary>
    public static TheoryData<string> Rigs => new() { "boy", "girl", "boy_space", "marlo", "vesper", "brask", "tilda", "okoro", "juniper", "grizz", "nyx" };

    private static readonly string[] Required =
    [
        AnimatorParameters.IDLE, AnimatorParameters.SING_LEFT, AnimatorParameters.SING_DOWN, AnimatorParameters.SING_UP, AnimatorParameters.SING_RIGHT,
        AnimatorParameters.SING_MISS_1, AnimatorParameters.SING_MISS_2, AnimatorParameters.SING_MISS_3, AnimatorParameters.SING_MISS_4, AnimatorParameters.MIC_DROP,
    ];

    [Theory]
    [MemberData(nameof(Rigs))]
    public void Every_rig_loads_with_its_pictures_and_every_animation_the_stage_plays(string name)
    {
        var rig = shipped.Value.Rigs[name];
        // An animation that exists but has no length fails too, since it would show no movement.
        foreach (var anim in Required)
            Assert.True(rig.TryGetAnimation(anim, out var a) && a.Duration > 0, $"{name} lacks \"{anim}\"");
        var pose = new SkeletonPose(rig);
        // Needs no window: only the number that Draw returns is checked, and it must lie from 10
        // to 20 for each skin, so a skin that loses most of its pictures is caught.
        var counter = new Engine.Rendering.NullRenderer();
        foreach (var skin in rig.SkinNames)
        {
            pose.SetSkin(skin);
            pose.Apply(rig.GetAnimation(AnimatorParameters.SING_UP), 0.1f);
            pose.UpdateWorldTransforms();
            Assert.InRange(pose.Draw(counter, System.Numerics.Matrix3x2.Identity, Engine.Rendering.Color.White), 10, 20);
        }
        // The figure stands on the floor and is about 600 units tall.
        pose.SetSkin(SkeletonData.DefaultSkinName);
        // The loop above leaves the last skin and a singing pose behind. Both are reset first, so
        // that the size is measured on the figure at rest.
        pose.SetToSetupPose();
        var box = pose.GetBounds();
        Assert.InRange(box.Y, -20, 5); // the soles sit on 0; the pictures carry a margin below them
        Assert.InRange(box.YMax, 540, 720);
    }

    [Theory]
    [InlineData("boy")]
    [InlineData("girl")]
    public void The_players_characters_have_seven_skins_that_each_change_at_least_three_pictures(string name)
    {
        var rig = shipped.Value.Rigs[name];
        // The default skin is counted among the seven and must come first, because the loop below
        // skips the first entry and compares the others with it.
        Assert.True(rig.SkinNames.Count >= 7);
        Assert.Equal(SkeletonData.DefaultSkinName, rig.SkinNames[0]);
        var basePose = new SkeletonPose(rig);
        foreach (var skin in rig.SkinNames.Skip(1))
        {
            // A new pose for each skin, so no picture from the previous skin can be taken for a
            // change.
            var pose = new SkeletonPose(rig);
            pose.SetSkin(skin);
            // Compares slot by slot by sprite name. An empty slot gives null, so a picture that a
            // skin adds or removes counts as a change as well.
            int changed = Enumerable.Range(0, rig.Slots.Count).Count(s => pose.GetAttachment(s)?.SpriteName != basePose.GetAttachment(s)?.SpriteName);
            Assert.True(changed >= 3, $"{name} skin \"{skin}\" changes only {changed} pictures");
        }
    }

    [Fact]
    public void The_skin_list_names_real_skins_and_pictures_and_GetIcon_refuses_other_characters()
    {
        var (assets, atlas, rigs) = shipped.Value;
        var (skins, textures) = DataTextureSkin.Load(Path.Combine(assets, "characters", "skins", "skins.json"), rigs, Lookup(atlas));
        Assert.Equal("boy", skins.boySkeletonAsset!.Name);
        Assert.Equal("girl", skins.girlSkeletonAsset!.Name);
        // Icons and skin names are matched by position, so lists of different length would pair a
        // skin with the wrong icon or with none.
        Assert.Equal(skins.boyIcon.Count, skins.boySkeletonSkinName.Count);
        // The whole list is compared, order included, so a skin added to the girl's rig must also
        // be added to the skin list at the same place.
        Assert.Equal(rigs["girl"].SkinNames, skins.girlSkeletonSkinName);
        // The position of "ocean" in the names is used as the icon index, which proves that the
        // two lists line up.
        Assert.Equal("skin_girl_ocean", skins.GetIcon(TypeEquipment.Girl, skins.girlSkeletonSkinName.IndexOf("ocean"))!.Name);
        Assert.Equal("icon_key_on", textures.GetIconKey(true)!.Name);
        Assert.Equal("icon_key_off", textures.GetIconKey(false)!.Name);
        Assert.Equal("coin", textures.IconCoin!.Name);

        // The cast makes a value that is neither boy nor girl; it must be refused, not answered
        // with one of their icons.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => skins.GetIcon((TypeEquipment)2, 0));
        Assert.Equal("typeEquipment", e.ParamName);
    }

    [Fact]
    public void A_skin_list_naming_a_missing_skin_or_picture_is_an_error_naming_it()
    {
        var rigs = shipped.Value.Rigs;
        using var dir = new TempFolder();
        // Only the boy's entries vary. The rest of the list is valid, so an error can come only
        // from the entry under test.
        string List(string boy) => Write(dir, "skins.json",
            "{ \"boySkeleton\": \"boy\", \"girlSkeleton\": \"girl\", \"boy\": [" + boy + "], " +
            "\"girl\": [ { \"skin\": \"default\", \"icon\": \"skin_girl_default\" } ], " +
            "\"iconCoin\": \"coin\", \"iconCoinLuckyWheel\": \"coin\", \"keys\": [\"icon_key_on\", \"icon_key_off\"] }");
        // The second entry has a real picture, so its skin name is the only thing wrong; the next
        // case turns this round, with a real skin and an unknown picture.
        var skin = Assert.Throws<InvalidDataException>(() => DataTextureSkin.Load(List("""{ "skin": "default", "icon": "skin_boy_default" }, { "skin": "pirate", "icon": "skin_boy_default" }"""), rigs, Lookup(shipped.Value.Atlas)));
        Assert.Contains("\"pirate\"", skin.Message);
        var icon = Assert.Throws<InvalidDataException>(() => DataTextureSkin.Load(List("""{ "skin": "default", "icon": "skin_boy_nope" }"""), rigs, Lookup(shipped.Value.Atlas)));
        Assert.Contains("\"skin_boy_nope\"", icon.Message);
    }

    private static string Write(TempFolder dir, string name, string text)
    {
        var path = Path.Combine(dir.Path, name);
        File.WriteAllText(path, text);
        return path;
    }

    [Fact]
    public void Characters_carry_their_skeletons_and_the_moon_stage_replaces_the_player()
    {
        var (assets, atlas, rigs) = shipped.Value;
        var characters = CatalogueLoader.LoadCharacters(Path.Combine(assets, "stages", "characters.json"), null, rigs, out _);
        // The one character without a skeleton, left out of the loop below, which expects each of
        // the others to use the rig of its own name.
        Assert.Null(characters["gf"].characterSkeleton);
        foreach (var (name, c) in characters.Where(c => c.Key != "gf"))
            Assert.Equal(name, c.characterSkeleton!.Name);
        // A character may bring its own figure for the player: "nyx" swaps in "boy_space", while
        // "marlo" keeps the usual one.
        Assert.True(characters["nyx"].haveCustomBoyfriend);
        Assert.Equal("boy_space", characters["nyx"].boyfriendCustomSkeleton!.Name);
        Assert.False(characters["marlo"].haveCustomBoyfriend);
    }

    [Fact]
    public void A_character_naming_a_skeleton_that_does_not_exist_is_an_error_naming_both()
    {
        using var dir = new TempFolder();
        var path = Write(dir, "characters.json", """{ "characters": [ { "name": "marlo", "skeleton": "marlowe" } ], "mashup": [] }""");
        var e = Assert.Throws<InvalidDataException>(() => CatalogueLoader.LoadCharacters(path, null, shipped.Value.Rigs, out _));
        // Both names are needed in the message: the character says where to look, the skeleton
        // what is wrong.
        Assert.Contains("\"marlo\"", e.Message);
        Assert.Contains("\"marlowe\"", e.Message);
    }

    [Fact]
    public void A_rig_whose_picture_is_missing_is_an_error_naming_the_picture()
    {
        var assets = shipped.Value.Assets;
        // Changes one picture name in the loaded text and leaves the shipped file alone. If the
        // rig stopped using that picture, nothing would be replaced, no exception would come and
        // the test would fail.
        var text = File.ReadAllText(Path.Combine(assets, "characters", "marlo.json")).Replace("\"char_marlo_tail\"", "\"char_marlo_tale\"");
        var e = Assert.Throws<InvalidDataException>(() => SkeletonLoader.Parse("marlo", "marlo.json", text, Lookup(shipped.Value.Atlas)));
        Assert.Contains("marlo.json", e.Message);
        Assert.Contains("\"char_marlo_tale\"", e.Message);
    }
}
