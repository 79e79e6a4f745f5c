/*
 * Turns the JSON text of a rig into a SkeletonData by way of a nested Reader that serves one
 * parse. LoadFolder calls Load for each file, Load hands the text to Parse, and Parse runs the
 * Reader over the root element. The Reader goes through bones, slots, skins and animations in that
 * order, because later sections refer to earlier ones by name and those names are turned into list
 * indices on the spot. Missing optional values get defaults, while unknown names, empty key lists
 * and keys out of time order stop the load.
 */
using System.Numerics;
using System.Text.Json;
using Engine.Graphics;
using Engine.Rendering;
using Engine.Tweening;

namespace Engine.Animation;

/// <summary>
/// Reads a rig file (JSON): "bones" (name, parent, x, y, rotation, scaleX, scaleY; parents first),
/// "slots" in draw order (name, bone, attachment, color), "skins" (skin → slot → attachment name →
/// sprite, x, y, rotation, pivot [px, py], width, height, or null to hide that attachment in the skin; the
/// "default" skin is required) and
/// "animations" (name → "bones" → bone → "rotate" / "translate" / "scale" keys, and "slots" → slot →
/// "attachment" / "color" keys; a key has "time" and "curve": "linear", "stepped" or an easing name
/// such as "inOutSine"). Every fault is an <see cref="InvalidDataException"/> naming the file and the fault.
/// </summary>
public static class SkeletonLoader
{
    /// <summary>
    /// Loads a rig; <paramref name="sprites"/> gives the picture of a sprite name (null: no such sprite, a load
    /// error). Without a lookup the attachments are posed but carry no picture (headless use).
    /// </summary>
    public static SkeletonData Load(string path, Func<string, Sprite?>? sprites)
    {
        string text;
        // The try covers only the read; Parse runs after it and words its own errors.
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"Skeleton file '{path}' cannot be read: {e.Message}", e);
        }
        return Parse(Path.GetFileNameWithoutExtension(path), path, text, sprites);
    }

    /// <summary>Loads every *.json of a folder, keyed by file name without extension.</summary>
    public static Dictionary<string, SkeletonData> LoadFolder(string folder, Func<string, Sprite?>? sprites)
    {
        if (!Directory.Exists(folder)) throw new DirectoryNotFoundException($"Skeleton folder '{folder}' does not exist.");
        // Ordinal keys keep names that differ only in case apart.
        var result = new Dictionary<string, SkeletonData>(StringComparer.Ordinal);
        var files = Directory.GetFiles(folder, "*.json");
        // GetFiles promises no order, so sorting makes the load order, and with it which of
        // several bad files is reported, the same on each run.
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files)
        {
            // An exception here ends the whole folder load; no partial dictionary is returned.
            var data = Load(file, sprites);
            result[data.Name] = data;
        }
        return result;
    }

    /// <summary>Parses rig text; <paramref name="source"/> names it in messages.</summary>
    public static SkeletonData Parse(string name, string source, string json, Func<string, Sprite?>? sprites)
    {
        try
        {
            // The document is disposed on return, so the Reader must copy out strings and numbers
            // and never keep a JsonElement in the result.
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            return new Reader(name, source, sprites).Read(doc.RootElement);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"Skeleton file '{source}': not valid JSON (line {e.LineNumber + 1}): {e.Message}", e);
        }
    }

    /// <summary>
    /// Holds the bones and slots read so far, so a new instance is needed for each parse; a second
    /// Read would append to the first one's lists.
    /// </summary>
    private sealed class Reader(string name, string source, Func<string, Sprite?>? sprites)
    {
        /// <summary>
        /// A bone's place in this list is its Index, and parents, slots and timelines refer to it
        /// by that number. Nothing may be removed or reordered once added.
        /// </summary>
        private readonly List<BoneData> bones = new();
        private readonly List<SlotData> slots = new();

        /// <summary>
        /// Returns the exception instead of throwing it, so callers can write "throw Fail(...)"
        /// inside ??, ?: and switch expressions. It adds the closing full stop, so fault texts come
        /// without one.
        /// </summary>
        private InvalidDataException Fail(string fault) => new($"Skeleton file '{source}': {fault}.");

        public SkeletonData Read(JsonElement root)
        {
            // TryGetProperty throws InvalidOperationException on an element that is not an object,
            // so the kind is checked first.
            if (root.ValueKind != JsonValueKind.Object) throw Fail("the root is not a JSON object");
            foreach (var b in Array(root, "bones", "the file")) ReadBone(b);
            if (bones.Count == 0) throw Fail("\"bones\" is empty (a root bone is needed)");
            // The "slots" array must be present but may be empty, unlike "bones".
            foreach (var s in Array(root, "slots", "the file")) ReadSlot(s);

            var skins = new Dictionary<string, Skin>(StringComparer.Ordinal);
            var skinOrder = new List<string>();
            foreach (var skin in Object(root, "skins", "the file").EnumerateObject())
            {
                // JsonDocument keeps repeated property names, so a duplicate skin does arrive
                // here. It is read in full before TryAdd refuses it.
                if (!skins.TryAdd(skin.Name, ReadSkin(skin.Name, skin.Value))) throw Fail($"skin \"{skin.Name}\" appears twice");
                skinOrder.Add(skin.Name);
            }
            if (!skins.ContainsKey(SkeletonData.DefaultSkinName)) throw Fail($"there is no \"{SkeletonData.DefaultSkinName}\" skin");
            // Moves the default skin to the front and leaves the others in file order: red,
            // default, blue becomes default, red, blue.
            skinOrder.Remove(SkeletonData.DefaultSkinName);
            skinOrder.Insert(0, SkeletonData.DefaultSkinName);
            // Needs the skins complete. One skin with a real picture is enough, and it need not be
            // the default; an entry that hides the attachment does not count, since Get returns
            // null for it.
            foreach (var slot in slots)
                if (slot.Attachment != null && !skins.Values.Any(k => k.Get(slot.Index, slot.Attachment) != null))
                    throw Fail($"slot \"{slot.Name}\" starts with attachment \"{slot.Attachment}\", which no skin has");

            var animations = new Dictionary<string, SkeletonAnimation>(StringComparer.Ordinal);
            // The "animations" section is optional; without it the skeleton has an empty set.
            if (root.TryGetProperty("animations", out var anims))
                foreach (var a in anims.EnumerateObject())
                    animations[a.Name] = ReadAnimation(a.Name, a.Value, skins.Values);
            // The SkeletonData constructor looks up the default skin directly, so the check for it
            // has to come before this.
            return new SkeletonData(name, source, bones.ToArray(), slots.ToArray(), skins, animations, skinOrder);
        }

        private void ReadBone(JsonElement e)
        {
            var boneName = String(e, "name", "a bone");
            // Names are resolved to the first match, so a second bone of the same name could never
            // be reached.
            if (bones.Exists(b => b.Name == boneName)) throw Fail($"bone \"{boneName}\" appears twice");
            // -1 marks the root; SkeletonPose.UpdateWorldTransforms tests for a negative parent.
            int parent = -1;
            if (e.TryGetProperty("parent", out var p))
            {
                var parentName = p.GetString() ?? "";
                // Searches only the bones already read, so a parent's index is below its child's
                // and neither cycles nor self-parenting can occur. UpdateWorldTransforms relies on
                // this to compose the world matrices in one forward pass.
                parent = bones.FindIndex(b => b.Name == parentName);
                if (parent < 0) throw Fail($"bone \"{boneName}\" names parent \"{parentName}\", which is not a bone listed before it");
            }
            else if (bones.Count > 0) throw Fail($"bone \"{boneName}\" has no parent (only the first bone is the root)");
            // Count before the Add is the new bone's index. Offsets and rotation default to 0 but
            // scale to 1, as a zero scale would collapse the bone and its children.
            bones.Add(new BoneData(bones.Count, boneName, parent,
                new Vector2(Number(e, "x", 0, boneName), Number(e, "y", 0, boneName)), Number(e, "rotation", 0, boneName),
                new Vector2(Number(e, "scaleX", 1, boneName), Number(e, "scaleY", 1, boneName))));
        }

        private void ReadSlot(JsonElement e)
        {
            var slotName = String(e, "name", "a slot");
            if (slots.Exists(s => s.Name == slotName)) throw Fail($"slot \"{slotName}\" appears twice");
            var boneName = String(e, "bone", $"slot \"{slotName}\"");
            int bone = bones.FindIndex(b => b.Name == boneName);
            if (bone < 0) throw Fail($"slot \"{slotName}\" names bone \"{boneName}\", which does not exist");
            // A missing, null or non-text "attachment" means the slot starts empty.
            string? attachment = e.TryGetProperty("attachment", out var a) && a.ValueKind == JsonValueKind.String ? a.GetString() : null;
            var color = e.TryGetProperty("color", out var c) ? ParseColor(c, $"slot \"{slotName}\"") : Color.White;
            // The index is also the draw position, because SkeletonPose.Draw walks the slots in
            // list order.
            slots.Add(new SlotData(slots.Count, slotName, bone, attachment, color));
        }

        private Skin ReadSkin(string skinName, JsonElement e)
        {
            var skin = new Skin(skinName);
            foreach (var slotEntry in e.EnumerateObject())
            {
                int slot = slots.FindIndex(s => s.Name == slotEntry.Name);
                if (slot < 0) throw Fail($"skin \"{skinName}\" names slot \"{slotEntry.Name}\", which does not exist");
                // A JSON null is stored as an entry with no attachment, which differs from leaving
                // it out: SkeletonPose.Resolve stops at a stored null and shows nothing, but goes
                // on to the default skin when there is no entry.
                foreach (var att in slotEntry.Value.EnumerateObject())
                    skin.Add(slot, att.Name, att.Value.ValueKind == JsonValueKind.Null ? null : ReadAttachment(skinName, slotEntry.Name, att.Name, att.Value));
            }
            return skin;
        }

        private Attachment ReadAttachment(string skinName, string slotName, string attName, JsonElement e)
        {
            string where = $"attachment \"{attName}\" of slot \"{slotName}\" in skin \"{skinName}\"";
            // Without a "sprite" text the attachment's own name serves as the sprite name.
            var spriteName = e.TryGetProperty("sprite", out var sp) ? sp.GetString() ?? attName : attName;
            Sprite? sprite = null;
            // With no lookup the sprite stays null and is not an error; with a lookup, a null
            // answer is.
            if (sprites != null)
                sprite = sprites(spriteName) ?? throw Fail($"{where} uses sprite \"{spriteName}\", which is not among the sprites (no {spriteName}.svg)");
            // Width and height fall back separately, so proportions are not kept: a 40 by 80
            // sprite with only "width": 20 becomes 20 by 80. With neither sprite nor sizes the
            // size is 0 and the four corners fall together at the offset.
            var size = new Vector2(Number(e, "width", sprite?.Width ?? 0, where), Number(e, "height", sprite?.Height ?? 0, where));
            var pivot = new Vector2(0.5f, 0.5f);
            if (e.TryGetProperty("pivot", out var pv))
            {
                // Pivot [0.5, 0] on a 40 by 80 picture puts its corners at x -20 to 20 and y 0 to
                // 80, before rotation and offset.
                if (pv.ValueKind != JsonValueKind.Array || pv.GetArrayLength() != 2) throw Fail($"{where}: \"pivot\" is not [x, y]");
                pivot = new Vector2(pv[0].GetSingle(), pv[1].GetSingle());
            }
            return new Attachment(attName, spriteName, sprite,
                new Vector2(Number(e, "x", 0, where), Number(e, "y", 0, where)), Number(e, "rotation", 0, where), pivot, size);
        }

        private SkeletonAnimation ReadAnimation(string animName, JsonElement e, IEnumerable<Skin> skins)
        {
            string where = $"animation \"{animName}\"";
            var boneTimelines = new List<BoneTimeline>();
            var colorTimelines = new List<ColorTimeline>();
            var attachTimelines = new List<AttachmentTimeline>();
            // Latest key time over the timelines read so far; it becomes the duration when the
            // file gives none.
            float end = 0;
            if (e.TryGetProperty("bones", out var bs))
                foreach (var b in bs.EnumerateObject())
                {
                    int bone = bones.FindIndex(x => x.Name == b.Name);
                    if (bone < 0) throw Fail($"{where} animates bone \"{b.Name}\", which does not exist");
                    foreach (var prop in b.Value.EnumerateObject())
                    {
                        var kind = prop.Name switch
                        {
                            "rotate" => BoneProperty.Rotate,
                            "translate" => BoneProperty.Translate,
                            "scale" => BoneProperty.Scale,
                            _ => throw Fail($"{where}, bone \"{b.Name}\": unknown timeline \"{prop.Name}\" (rotate, translate or scale)"),
                        };
                        // SkeletonPose.Apply multiplies the set-up scale but adds translation, so
                        // the neutral value is 1 for scale and 0 otherwise. A scale key with only
                        // "x": 2 gives (2, 1).
                        float def = kind == BoneProperty.Scale ? 1 : 0;
                        // Rotation uses one number, "value", and leaves the second component 0.
                        var keys = Keys(prop.Value, $"{where}, bone \"{b.Name}\" {prop.Name}", (k, w) => kind == BoneProperty.Rotate
                            ? new ValueKey(Time(k, w), Number(k, "value", 0, w), 0, Curve(k, w))
                            : new ValueKey(Time(k, w), Number(k, "x", def, w), Number(k, "y", def, w), Curve(k, w)));
                        // Keys returns at least one key in time order, so the last one exists and
                        // has the greatest time.
                        end = MathF.Max(end, keys[^1].Time);
                        boneTimelines.Add(new BoneTimeline(bone, kind, keys));
                    }
                }
            if (e.TryGetProperty("slots", out var ss))
                foreach (var s in ss.EnumerateObject())
                {
                    int slot = slots.FindIndex(x => x.Name == s.Name);
                    if (slot < 0) throw Fail($"{where} animates slot \"{s.Name}\", which does not exist");
                    foreach (var prop in s.Value.EnumerateObject())
                    {
                        string w0 = $"{where}, slot \"{s.Name}\" {prop.Name}";
                        if (prop.Name == "color")
                        {
                            var keys = Keys(prop.Value, w0, (k, w) => new ColorKey(Time(k, w), ParseColor(k.GetProperty("color"), w), Curve(k, w)));
                            end = MathF.Max(end, keys[^1].Time);
                            colorTimelines.Add(new ColorTimeline(slot, keys));
                        }
                        else if (prop.Name == "attachment")
                        {
                            // Attachment keys carry a time and a name only; a "curve" on them is
                            // not read.
                            var keys = Keys(prop.Value, w0, (k, w) => new AttachmentKey(Time(k, w), AttachmentName(k, slot, skins, w)));
                            end = MathF.Max(end, keys[^1].Time);
                            attachTimelines.Add(new AttachmentTimeline(slot, keys));
                        }
                        else throw Fail($"{w0}: unknown timeline (attachment or color)");
                    }
                }
            // A given "duration" wins over the last key, longer or shorter: with the last key at
            // 1.2 s, "duration": 1 gives 1 and no entry gives 1.2. Keys beyond it are kept.
            float duration = Number(e, "duration", end, where);
            if (duration < 0) throw Fail($"{where}: negative duration");
            return new SkeletonAnimation(animName, duration, boneTimelines.ToArray(), colorTimelines.ToArray(), attachTimelines.ToArray());
        }

        private string? AttachmentName(JsonElement k, int slot, IEnumerable<Skin> skins, string where)
        {
            // A missing or null name yields a null key, which empties the slot from that time on.
            if (!k.TryGetProperty("name", out var n) || n.ValueKind == JsonValueKind.Null) return null;
            var attName = n.GetString() ?? "";
            // One skin with a picture for this slot is enough; under other skins the slot may show
            // nothing.
            foreach (var skin in skins)
                if (skin.Get(slot, attName) != null) return attName;
            throw Fail($"{where}: attachment \"{attName}\" is in no skin of that slot");
        }

        private T[] Keys<T>(JsonElement array, string where, Func<JsonElement, string, T> read) where T : struct, ITimedKey
        {
            // Callers read keys[^1] without a check, so an empty array must be refused here.
            if (array.ValueKind != JsonValueKind.Array || array.GetArrayLength() == 0) throw Fail($"{where}: keys must be a non-empty array");
            var keys = new T[array.GetArrayLength()];
            int i = 0;
            foreach (var k in array.EnumerateArray())
            {
                keys[i] = read(k, $"{where} key {i}");
                // Equal times pass and only a step back fails: 0, 0.5, 0.5 is accepted, while 0,
                // 0.5, 0.4 fails at key 2, counted from zero.
                if (i > 0 && keys[i].Time < keys[i - 1].Time) throw Fail($"{where}: key {i} at {keys[i].Time} s comes before the key ahead of it");
                i++;
            }
            return keys;
        }

        private float Time(JsonElement k, string where)
        {
            // A key without "time" stands at 0, so after a key at a later time it fails the order
            // check in Keys.
            float t = Number(k, "time", 0, where);
            if (t < 0) throw Fail($"{where}: negative time");
            return t;
        }

        private KeyCurve Curve(JsonElement k, string where)
        {
            if (!k.TryGetProperty("curve", out var c)) return KeyCurve.Linear;
            var curve = c.GetString() ?? "";
            // "linear" and "stepped" must match in exact case; other spellings go on to the easing
            // lookup, which ignores case.
            if (curve == "linear") return KeyCurve.Linear;
            if (curve == "stepped") return KeyCurve.Stepped;
            // Enum.TryParse also accepts numbers as text, such as "3", so int.TryParse is used to
            // turn those away.
            if (Enum.TryParse<Ease>(curve, ignoreCase: true, out var ease) && !int.TryParse(curve, out _)) return new KeyCurve(CurveKind.Eased, ease);
            throw Fail($"{where}: unknown curve \"{curve}\" (linear, stepped or an easing such as inOutSine)");
        }

        private Color ParseColor(JsonElement e, string where)
        {
            // GetString throws InvalidOperationException when the value is not text, so a number
            // given as a colour ends in the same message as bad hex.
            try { return Color.FromHex(e.GetString() ?? ""); }
            catch (Exception x) when (x is FormatException or InvalidOperationException) { throw Fail($"{where}: colour {e} is not \"#RRGGBB\" or \"#RRGGBBAA\""); }
        }

        /// <summary>
        /// Inside Reader a call to Array means this method, not System.Array. A missing property
        /// and one of the wrong kind give the same error.
        /// </summary>
        private JsonElement.ArrayEnumerator Array(JsonElement e, string prop, string where) =>
            e.TryGetProperty(prop, out var v) && v.ValueKind == JsonValueKind.Array ? v.EnumerateArray() : throw Fail($"{where} has no \"{prop}\" array");

        private JsonElement Object(JsonElement e, string prop, string where) =>
            e.TryGetProperty(prop, out var v) && v.ValueKind == JsonValueKind.Object ? v : throw Fail($"{where} has no \"{prop}\" object");

        /// <summary>
        /// Empty text is refused like a missing one, so names from here have at least one
        /// character.
        /// </summary>
        private string String(JsonElement e, string prop, string where) =>
            e.TryGetProperty(prop, out var v) && v.ValueKind == JsonValueKind.String && v.GetString() is { Length: > 0 } s ? s
                : throw Fail($"{where} has no \"{prop}\" text");

        private float Number(JsonElement e, string prop, float fallback, string where)
        {
            // The fallback is for an absent property only; an explicit null goes on to the check
            // below and fails.
            if (!e.TryGetProperty(prop, out var v)) return fallback;
            // The kind is tested first because GetSingle throws on a non-number. The finite test
            // catches values beyond float's range, such as 1e40, which GetSingle returns as
            // infinity.
            if (v.ValueKind != JsonValueKind.Number || !float.IsFinite(v.GetSingle()))
                throw Fail($"{where}: \"{prop}\" is not a number ({v.GetRawText()})");
            return v.GetSingle();
        }
    }
}
