/*
 * Checks skeletal animation at two levels, both on the rig from RigFixture. The data tests apply
 * animations to a SkeletonPose at chosen times and feed damaged rigs to the loader. The view tests
 * put a SkeletonView on a game object and move it with Advance or the frame loop, watching its
 * completion event, cross-fades and drawing. RecordingRenderer keeps the drawn quads so that their
 * order and winding can be examined.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Rendering;
using Engine.Tests.Core;

namespace Engine.Tests.Animation;

public class SkeletonDataTests
{
    /// <summary>
    /// The track runs from 0 to 90 degrees in one second, so 0.5 s gives 45 on top of the resting
    /// 30. At 2 s, past the last key, the final 90 is held, giving 120.
    /// </summary>
    [Theory]
    [InlineData("lin", 0.5f, 30 + 45f)]
    [InlineData("lin", 2f, 30 + 90f)]
    public void Linear_rotation_keys_add_to_the_set_up_rotation(string anim, float time, float rotation)
    {
        var data = RigFixture.Load();
        var pose = new SkeletonPose(data);
        pose.Apply(data.GetAnimation(anim), time);
        Assert.Equal(rotation, pose.GetBoneRotation(data.FindBone("arm")), 3);
    }

    /// <summary>
    /// The keys are offsets from the resting (10, 20). The first key's zero offset still holds at
    /// 0.99 s, and the second takes over at exactly 1 s: (10 + 100, 20 + 50).
    /// </summary>
    [Theory]
    [InlineData(0.99f, 10f, 20f)]
    [InlineData(1f, 110f, 70f)]
    public void Stepped_keys_hold_until_the_next_key(float time, float x, float y)
    {
        var data = RigFixture.Load();
        var pose = new SkeletonPose(data);
        pose.Apply(data.GetAnimation("step"), time);
        Assert.Equal(new Vector2(x, y), pose.GetBonePosition(data.FindBone("arm")));
    }

    [Fact]
    public void Eased_keys_follow_their_curve_and_scale_multiplies()
    {
        var data = RigFixture.Load();
        var pose = new SkeletonPose(data);
        pose.Apply(data.GetAnimation("ease"), 0.5f);
        // inQuad at half time is a quarter of the way.
        var s = pose.GetBoneScale(data.FindBone("arm"));
        // X goes from 1 to 3 and Y from 1 to 2, so a quarter of the way is 1 + 0.25 × 2 and 1 +
        // 0.25 × 1.
        Assert.Equal(1.5f, s.X, 4);
        Assert.Equal(1.25f, s.Y, 4);
    }

    [Fact]
    public void A_skin_replaces_what_it_names_and_leaves_the_rest_to_the_default()
    {
        var data = RigFixture.Load();
        var pose = new SkeletonPose(data);
        int face = data.FindSlot("face"), hat = data.FindSlot("hat");
        Assert.Equal("dot", pose.GetAttachment(hat)!.SpriteName);

        // "party" lists only the hat, so the face must still come from the default skin at 10 x
        // 10.
        pose.SetSkin("party");
        Assert.Equal("ring", pose.GetAttachment(hat)!.SpriteName);
        Assert.Equal(new Vector2(10, 10), pose.GetAttachment(face)!.Size);

        // "bare" maps the hat to null, which hides it; a slot the skin leaves out would fall back
        // to the default instead.
        pose.SetSkin("bare");
        Assert.Null(pose.GetAttachment(hat));
        pose.SetSkin("default");
        Assert.Equal("dot", pose.GetAttachment(hat)!.SpriteName);
    }

    [Fact]
    public void Slot_timelines_switch_attachments_and_blend_colours_and_setup_pose_restores_them()
    {
        var data = RigFixture.Load();
        var pose = new SkeletonPose(data);
        int face = data.FindSlot("face");
        // The attachment key sits at 0.2 s, so at 0.1 s the face still has its resting attachment.
        pose.Apply(data.GetAnimation("sad"), 0.1f);
        Assert.Equal(new Vector2(10, 10), pose.GetAttachment(face)!.Size);
        // Past the key the 4 x 4 sad face shows, and 0.25 s of the 0.5 s fade from white to black
        // leaves red at one half.
        pose.Apply(data.GetAnimation("sad"), 0.25f);
        Assert.Equal(new Vector2(4, 4), pose.GetAttachment(face)!.Size);
        Assert.Equal(0.5f, pose.GetSlotColor(face).R, 3);

        pose.SetToSetupPose();
        Assert.Equal(new Vector2(10, 10), pose.GetAttachment(face)!.Size);
        Assert.Equal(Color.White, pose.GetSlotColor(face));
    }

    [Fact]
    public void Unknown_skin_and_animation_names_are_errors_naming_the_skeleton_and_the_name()
    {
        var data = RigFixture.Load();
        var skin = Assert.Throws<KeyNotFoundException>(() => new SkeletonPose(data).SetSkin("clown"));
        Assert.Contains("'testrig'", skin.Message);
        Assert.Contains("\"clown\"", skin.Message);
        var anim = Assert.Throws<KeyNotFoundException>(() => data.GetAnimation("dance"));
        Assert.Contains("'testrig'", anim.Message);
        Assert.Contains("\"dance\"", anim.Message);
    }

    /// <summary>
    /// A row holds the text to find in the fixture's JSON, what to put in its place, and a fragment
    /// the error message must contain. The "comes before" row inserts keys at 0.1 and 0.05 s, so
    /// that the times run backwards.
    /// </summary>
    public static TheoryData<string, string, string> BrokenRigs => new()
    {
        { "\"sprite\": \"ring\"", "\"sprite\": \"nosuch\"", "sprite \"nosuch\"" },
        { "\"parent\": \"root\"", "\"parent\": \"hip\"", "parent \"hip\"" },
        { "\"bone\": \"arm\"", "\"bone\": \"leg\"", "bone \"leg\"" },
        { "\"curve\": \"inQuad\"", "\"curve\": \"wobbly\"", "curve \"wobbly\"" },
        { "{ \"time\": 1, \"value\": 90 }", "{ \"time\": -1, \"value\": 90 }", "negative time" },
        { "{ \"time\": 0.5, \"color\"", "{ \"time\": 0.1, \"color\": \"#000000\" }, { \"time\": 0.05, \"color\"", "comes before" },
        { "\"name\": \"face_sad\"", "\"name\": \"face_happy\"", "\"face_happy\"" },
        { "\"default\":", "\"plain\":", "no \"default\" skin" },
        { "\"color\": \"#000000\"", "\"color\": \"black\"", "colour" },
    };

    [Theory]
    [MemberData(nameof(BrokenRigs))]
    public void A_broken_rig_is_an_error_naming_the_file_and_the_fault(string from, string to, string fault)
    {
        // Replace returns the text unchanged when nothing matches. This check shows that a row no
        // longer fits the fixture, rather than letting an intact rig load and the next assertion
        // fail for a misleading reason.
        Assert.Contains(from, RigFixture.Json);
        var e = Assert.Throws<InvalidDataException>(() => RigFixture.Load(RigFixture.Json.Replace(from, to)));
        Assert.Contains("testrig.json", e.Message);
        Assert.Contains(fault, e.Message);
    }

    [Fact]
    public void A_rig_that_is_not_json_names_the_file()
    {
        using var dir = new TempFolder();
        // The JSON breaks off inside an array, so parsing fails before any rig rule can be
        // checked. This goes through the loader that reads from disk, whose message must hold the
        // full path.
        var path = dir.Write("bad.json", "{ \"bones\": [");
        var e = Assert.Throws<InvalidDataException>(() => SkeletonLoader.Load(path, RigFixture.Lookup));
        Assert.Contains(path, e.Message);
    }
}

/// <summary>
/// These tests create game objects, hence the world base class and the shared collection, whose
/// tests xUnit does not run in parallel with one another.
/// </summary>
[Collection("World")]
public sealed class SkeletonViewTests : WorldTest
{
    /// <summary>
    /// Hands back the data as well, since bone indices for reading the pose are looked up there.
    /// </summary>
    private static SkeletonView NewView(out SkeletonData data)
    {
        data = RigFixture.Load();
        var view = new GameObject("figure", rect: true).AddComponent<SkeletonView>();
        view.Initialize(data);
        return view;
    }

    [Fact]
    public void A_non_looping_animation_completes_once_and_holds_its_last_frame()
    {
        var view = NewView(out var data);
        var done = new List<string>();
        view.Completed += (_, name) => done.Add(name);
        view.SetAnimation("lin", loop: false);
        view.Advance(0.6f);
        Assert.Empty(done);
        view.Advance(0.6f);
        // The second step crossed the one-second end at 1.2 s; this third one must neither raise
        // Completed again nor move the arm from 30 + 90 degrees.
        view.Advance(0.6f);
        Assert.Equal(["lin"], done);
        Assert.Equal(120f, view.Pose!.GetBoneRotation(data.FindBone("arm")), 3);
    }

    [Fact]
    public void A_looping_animation_wraps_and_never_completes()
    {
        var view = NewView(out var data);
        bool done = false;
        view.Completed += (_, _) => done = true;
        view.SetAnimation("lin", loop: true);
        // 1.25 s wraps to 0.25 s, a quarter of the 90-degree turn.
        view.Advance(1.25f);
        Assert.False(done);
        Assert.Equal(30 + 22.5f, view.Pose!.GetBoneRotation(data.FindBone("arm")), 3);
    }

    [Fact]
    public void The_view_advances_on_game_time_through_the_frame_loop()
    {
        var view = NewView(out var data);
        view.SetAnimation("lin", loop: false);
        // Thirty frames amount to half a second of game time, hence 45 degrees. The check is to
        // one decimal because the time is summed from frame steps.
        Step(30);
        Assert.Equal(30 + 45f, view.Pose!.GetBoneRotation(data.FindBone("arm")), 1);
        // With game time stopped, thirty more frames must leave the pose where it was.
        Time.TimeScale = 0;
        Step(30);
        Assert.Equal(30 + 45f, view.Pose!.GetBoneRotation(data.FindBone("arm")), 1);
    }

    [Fact]
    public void A_mix_cross_fades_from_the_pose_it_leaves()
    {
        var view = NewView(out var data);
        int arm = data.FindBone("arm");
        view.SetAnimation("lin", loop: false);
        view.Advance(1f); // arm at 120 degrees
        // "step" has no rotation track, so the arm's target is its resting 30 degrees. Before any
        // time passes, the old pose must still show in full.
        view.SetAnimation("step", loop: false, mix: 0.2f);
        Assert.Equal(120f, view.Pose!.GetBoneRotation(arm), 3);
        view.Advance(0.1f);
        // Halfway: rotation halfway back to the set-up 30, position halfway from set-up to the held first key (also set-up).
        Assert.Equal(75f, view.Pose.GetBoneRotation(arm), 3);
        view.Advance(0.1f);
        Assert.Equal(30f, view.Pose.GetBoneRotation(arm), 3);
    }

    [Fact]
    public void The_completion_handler_can_start_the_next_animation()
    {
        var view = NewView(out _);
        void BackToIdle(SkeletonView v, string _)
        {
            // Unsubscribes first, so the handler acts on one completion only.
            v.Completed -= BackToIdle;
            v.SetAnimation("lin", loop: true, mix: 0.05f);
        }
        view.Completed += BackToIdle;
        view.SetAnimation("sad", loop: false);
        // 0.6 s runs past the 0.5 s of "sad", so the handler calls SetAnimation from inside
        // Advance. What it starts must survive the rest of that call.
        view.Advance(0.6f);
        Assert.Equal("lin", view.CurrentAnimation);
        Assert.True(view.IsLooping);
    }

    [Fact]
    public void Asking_for_an_unknown_animation_or_skin_names_the_skeleton()
    {
        var view = NewView(out _);
        Assert.Contains("'testrig'", Assert.Throws<KeyNotFoundException>(() => view.SetAnimation("dance", true)).Message);
        Assert.Contains("\"clown\"", Assert.Throws<KeyNotFoundException>(() => view.SetSkin("clown")).Message);
    }

    /// <summary>
    /// Face and hat are the two shown slots. Mirroring alone would reverse the corner order and
    /// turn Cross negative, so the view has to reorder the corners to keep it positive.
    /// </summary>
    [Fact]
    public void Drawing_emits_one_quad_per_shown_attachment_in_slot_order_and_mirrors_without_flipping_winding()
    {
        var view = NewView(out _);
        var renderer = new RecordingRenderer();
        view.Draw(renderer, Matrix4x4.Identity, 1f);
        Assert.Equal(2, renderer.Quads.Count);
        Assert.True(renderer.Quads.TrueForAll(q => Cross(q) > 0));

        view.FlipX = true;
        // The recorder only ever adds, so it is emptied before a new drawing is counted.
        renderer.Quads.Clear();
        view.Draw(renderer, Matrix4x4.Identity, 1f);
        Assert.True(renderer.Quads.TrueForAll(q => Cross(q) > 0));
        // The face (first slot, 10 x 10 around the origin) comes first.
        Assert.Equal(-5f, renderer.Quads[0].P0.Y, 3);

        view.SetSkin("bare");
        renderer.Quads.Clear();
        view.Draw(renderer, Matrix4x4.Identity, 1f);
        Assert.Single(renderer.Quads);
    }

    [Fact]
    public void Posing_and_drawing_allocate_nothing()
    {
        var view = NewView(out _);
        var renderer = new NullRenderer();
        view.SetAnimation("sad", loop: true, mix: 0.1f);
        // Ten frames cover the 0.1 s mix and first-call costs. The measured 600 frames then loop
        // the half-second animation about twenty times, taking in wraps and attachment switches.
        for (int i = 0; i < 10; i++) { view.Advance(1 / 60f); view.Draw(renderer, Matrix4x4.Identity, 1f); }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 600; i++)
        {
            view.Advance(1 / 60f);
            view.Draw(renderer, Matrix4x4.Identity, 1f);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Positive when P0, P1, P3 turn clockwise with Y up. For a 10 x 10 quad with P0 at the lower
    /// left, P1 above it and P3 to its right, this is 10 × 10 - 0 × 0 = 100.
    /// </summary>
    private static float Cross(Quad q)
    {
        var a = q.P1 - q.P0;
        var b = q.P3 - q.P0;
        return b.X * a.Y - b.Y * a.X;
    }
}

/// <summary>Keeps every quad it is asked to draw.</summary>
internal sealed class RecordingRenderer : IRenderer
{
    /// <summary>
    /// In the order drawn, which is what lets a test check slot order by index.
    /// </summary>
    public readonly List<Quad> Quads = new();
    public Viewport Viewport { get; } = new(540, 960);
    /// <summary>
    /// Texture and tint are dropped, so only geometry can be checked through this renderer.
    /// </summary>
    public void DrawQuad(ITexturePage? texture, in Quad quad, Color tint) => Quads.Add(quad);
    /// <summary>
    /// Clips are ignored: quads are recorded whether or not a clip would hide them.
    /// </summary>
    public void PushClip(Rect reference) { }
    public void PopClip() { }
}
