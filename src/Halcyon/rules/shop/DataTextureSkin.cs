// Field names follow the stored asset member names.
#pragma warning disable IDE1006

using System.Text.Json;
using Engine.Animation;
using Engine.Graphics;

namespace Halcyon
{
    /// <summary>
    /// The two lobby characters' skeletons, and per skin id the skin's name inside the skeleton and its
    /// shop tile picture. Loaded from assets/characters/skins/skins.json.
    /// </summary>
    public sealed class DataTextureSkin
    {
        public SkeletonData? boySkeletonAsset;
        public SkeletonData? girlSkeletonAsset;
        public List<Sprite?> boyIcon = new();
        public List<string> boySkeletonSkinName = new();
        public List<Sprite?> girlIcon = new();
        public List<string> girlSkeletonSkinName = new();

        /// <summary>The tile picture of skin <paramref name="id"/> of a character.</summary>
        public Sprite? GetIcon(TypeEquipment typeEquipment, int id) => typeEquipment switch
        {
            TypeEquipment.Boy => boyIcon[id],
            TypeEquipment.Girl => girlIcon[id],
            _ => throw new ArgumentOutOfRangeException(nameof(typeEquipment), typeEquipment, null),
        };

        /// <summary>
        /// Reads the skin list: the two skeletons by name, and per character the ordered skins with their
        /// tile icons. A skeleton, skin or picture that does not exist is an error naming the file and it.
        /// Without <paramref name="sprites"/> the icons stay empty (headless use).
        /// </summary>
        public static (DataTextureSkin Skins, DataTexture Textures) Load(string path, IReadOnlyDictionary<string, SkeletonData> skeletons, Func<string, Sprite?>? sprites)
        {
            JsonDocument doc;
            try { doc = JsonDocument.Parse(File.ReadAllText(path)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
            {
                throw new InvalidDataException($"{path}: cannot be read: {e.Message}", e);
            }
            using (doc)
            {
                var root = doc.RootElement;
                InvalidDataException Fail(string fault) => new($"{path}: {fault}");
                string Text(JsonElement e, string member, string where) =>
                    e.TryGetProperty(member, out var v) && v.ValueKind == JsonValueKind.String && v.GetString() is { Length: > 0 } s
                        ? s : throw Fail($"{where} has no \"{member}\"");
                Sprite? Picture(string name, string where) =>
                    sprites == null ? null : sprites(name) ?? throw Fail($"{where}: picture \"{name}\" is not among the sprites");
                SkeletonData Skeleton(string member)
                {
                    var name = Text(root, member, "the file");
                    return skeletons.TryGetValue(name, out var s) ? s
                        : throw Fail($"\"{member}\" names skeleton \"{name}\", which is not in assets/characters");
                }

                var skins = new DataTextureSkin { boySkeletonAsset = Skeleton("boySkeleton"), girlSkeletonAsset = Skeleton("girlSkeleton") };
                void ReadList(string member, SkeletonData skeleton, List<Sprite?> icons, List<string> names)
                {
                    if (!root.TryGetProperty(member, out var list) || list.ValueKind != JsonValueKind.Array || list.GetArrayLength() == 0)
                        throw Fail($"there is no \"{member}\" list of skins");
                    int id = 0;
                    foreach (var entry in list.EnumerateArray())
                    {
                        string where = $"{member} skin {id}";
                        var skin = Text(entry, "skin", where);
                        if (!skeleton.TryGetSkin(skin, out _)) throw Fail($"{where} names skin \"{skin}\", which skeleton '{skeleton.Name}' does not have");
                        names.Add(skin);
                        icons.Add(Picture(Text(entry, "icon", where), where));
                        id++;
                    }
                    if (names[0] != SkeletonData.DefaultSkinName) throw Fail($"{member} skin 0 must be \"{SkeletonData.DefaultSkinName}\", not \"{names[0]}\"");
                }
                ReadList("boy", skins.boySkeletonAsset!, skins.boyIcon, skins.boySkeletonSkinName);
                ReadList("girl", skins.girlSkeletonAsset!, skins.girlIcon, skins.girlSkeletonSkinName);

                var textures = new DataTexture
                {
                    IconCoin = Picture(Text(root, "iconCoin", "the file"), "iconCoin"),
                    IconCoinLuckyWheel = Picture(Text(root, "iconCoinLuckyWheel", "the file"), "iconCoinLuckyWheel"),
                };
                if (!root.TryGetProperty("keys", out var keys) || keys.ValueKind != JsonValueKind.Array || keys.GetArrayLength() != 2)
                    throw Fail("\"keys\" must list two pictures: the active key and the inactive one");
                foreach (var k in keys.EnumerateArray())
                    textures.ListIconSprKey.Add(Picture(k.GetString() ?? "", "keys"));
                return (skins, textures);
            }
        }
    }
}

/// <summary>Shared icons: the coin pictures and the two key pictures.</summary>
public sealed class DataTexture
{
    public Sprite? IconCoin;
    public Sprite? IconCoinLuckyWheel;
    public List<Sprite?> ListIconSprKey = new();

    /// <summary>The active key picture (entry 0) or the inactive one (entry 1).</summary>
    public Sprite? GetIconKey(bool isActive) => ListIconSprKey[isActive ? 0 : 1];
}
