/*
 * Supplies the small rig that the skeleton tests share, as JSON text with sprites drawn from two
 * tiny SVG files. Load parses the text and resolves sprite names through Lookup, which builds the
 * atlas on first use and then reuses it. A test can pass its own altered JSON to Load to provoke
 * an error.
 */
using Engine.Animation;
using Engine.Graphics;

namespace Engine.Tests.Animation;

/// <summary>A two-bone rig with one skin that swaps the hat and leaves the face to the default.</summary>
internal static class RigFixture
{
    /// <summary>
    /// Expected numbers in the tests come from here: the arm rests at (10, 20) turned by 30
    /// degrees, and "lin" adds up to 90 more. The broken-rig tests replace exact pieces of this
    /// text, so a change of spacing or key order can break them too.
    /// </summary>
    public const string Json = """
    {
      "bones": [ { "name": "root" }, { "name": "arm", "parent": "root", "x": 10, "y": 20, "rotation": 30 } ],
      "slots": [ { "name": "face", "bone": "root", "attachment": "face" },
                 { "name": "hat", "bone": "arm", "attachment": "hat" } ],
      "skins": {
        "default": { "face": { "face": { "sprite": "dot", "width": 10, "height": 10 }, "face_sad": { "sprite": "dot", "width": 4, "height": 4 } },
                     "hat": { "hat": { "sprite": "dot", "width": 20, "height": 8, "pivot": [0.5, 0] } } },
        "party": { "hat": { "hat": { "sprite": "ring", "width": 30, "height": 12 } } },
        "bare": { "hat": { "hat": null } }
      },
      "animations": {
        "lin": { "bones": { "arm": { "rotate": [ { "time": 0, "value": 0 }, { "time": 1, "value": 90 } ] } } },
        "step": { "bones": { "arm": { "translate": [ { "time": 0, "x": 0, "y": 0, "curve": "stepped" }, { "time": 1, "x": 100, "y": 50 } ] } } },
        "ease": { "bones": { "arm": { "scale": [ { "time": 0, "x": 1, "y": 1, "curve": "inQuad" }, { "time": 1, "x": 3, "y": 2 } ] } } },
        "sad": { "duration": 0.5,
                 "slots": { "face": { "attachment": [ { "time": 0.2, "name": "face_sad" } ],
                                      "color": [ { "time": 0, "color": "#ffffff" }, { "time": 0.5, "color": "#000000" } ] } } }
      }
    }
    """;

    /// <summary>
    /// The folder is deleted as soon as the factory returns, so the files exist only while the
    /// atlas is being built.
    /// </summary>
    private static readonly Lazy<SpriteAtlas> atlas = new(() =>
    {
        using var dir = new TempFolder();
        dir.Write("dot.svg", "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 8 8\"><circle cx=\"4\" cy=\"4\" r=\"4\"/></svg>");
        dir.Write("ring.svg", "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 8 8\"><circle cx=\"4\" cy=\"4\" r=\"3\" fill=\"none\" stroke=\"#000\"/></svg>");
        return SpriteAtlas.Build(dir.Path, 1);
    });

    public static SpriteAtlas Atlas => atlas.Value;

    /// <summary>
    /// Null for an unknown name leaves it to the loader to report the missing sprite.
    /// </summary>
    public static Sprite? Lookup(string name) => Atlas.TryGet(name, out var s) ? s : null;

    public static SkeletonData Load(string json = Json) => SkeletonLoader.Parse("testrig", "testrig.json", json, Lookup);
}
