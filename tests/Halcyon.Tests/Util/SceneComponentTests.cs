/*
 * Tests small scene components by running them through whole frames: each test builds game
 * objects, sets component fields, advances time with Step (60 frames to the second) and then
 * checks the object. The spawn pool and the audio source are static and outlive a test, so the
 * constructor and Dispose reset them around each case. Expected values follow from frame counts
 * and rates, so changing a Step count means working out the expectation again. Audio tests feed
 * AudioSpectrum through a delegate and watch what the syncers make of the value.
 */
using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Halcyon.Tests.Core;
using Halcyon.Tests.Fsm;
using Halcyon.Utilities;

namespace Halcyon.Tests.Util;

public sealed class SceneComponentTests : WorldTest
{
    /// <summary>
    /// xUnit builds a new instance for each case, so every case starts with an empty pool and the
    /// stack counts asserted below start from zero.
    /// </summary>
    public SceneComponentTests() => SimplePool.ClearPool();

    public override void Dispose()
    {
        AudioSpectrum.Source = null;
        SimplePool.ClearPool();
        base.Dispose();
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// A quaternion and its negation describe the same rotation, hence the absolute value of the
    /// dot product. The limit of 0.9999 lets the two differ by about 1.6 degrees.
    /// </summary>
    private static void AssertSameTurn(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.9999f, $"expected {expected}, got {actual}");

    // ---- AutoDestructor ----

    [Theory]
    [InlineData(AutoDestructor.TypeDestroy.Disable)]
    [InlineData(AutoDestructor.TypeDestroy.PutToPool)]
    [InlineData(AutoDestructor.TypeDestroy.Destroy)]
    public void The_object_is_removed_as_its_type_says_after_the_delay(AutoDestructor.TypeDestroy type)
    {
        new GameObject("storage").AddComponent<PrefabStorage>();
        var template = Resources.Register("Test/Spark", p =>
        {
            var go = new GameObject("spark", parent: p);
            go.AddComponent<AutoDestructor>().typeDestroy = type;
            return go;
        });
        // Spawned through the pool rather than built directly, so that the PutToPool case has a
        // stack to return to. The two steps below bracket the delay: still active after 80 frames,
        // removed by frame 100.
        var spark = SimplePool.Spawn(template);

        Step(80); // 1.33 s
        Assert.True(spark.ActiveSelf);
        Step(20); // 1.67 s

        // Only Destroy marks the object destroyed, and only PutToPool leaves one entry on the
        // template's stack; Disable does neither. In all three cases the object is no longer
        // active in the hierarchy.
        Assert.Equal(type == AutoDestructor.TypeDestroy.Destroy, spark.IsDestroyed);
        Assert.False(spark.ActiveInHierarchy);
        Assert.Equal(type == AutoDestructor.TypeDestroy.PutToPool ? 1 : 0, SimplePool.GetStackCount(template));
    }

    [Fact]
    public void Disabling_cancels_the_removal_and_enabling_starts_the_delay_again()
    {
        var go = new GameObject("spark");
        go.AddComponent<AutoDestructor>().typeDestroy = AutoDestructor.TypeDestroy.Destroy;

        Step(60);
        go.SetActive(false);
        // Twice as long as the object was active, and well past the delay, so a countdown that
        // kept running while disabled would show here.
        Step(120);
        Assert.False(go.IsDestroyed);

        go.SetActive(true);
        // Together with the 60 frames before disabling this makes 140 active frames, more than the
        // delay, so surviving proves that the earlier time was dropped.
        Step(80);
        Assert.False(go.IsDestroyed);
        Step(20);
        Assert.True(go.IsDestroyed);
    }

    // ---- Spinner ----

    [Fact]
    public void A_spinner_turns_at_its_rate_from_where_it_was_enabled_and_ignores_other_turns()
    {
        var go = new GameObject("disc");
        go.Transform.EulerAngles = new Vector3(0, 0, 10);
        var spinner = go.AddComponent<Spinner>();
        spinner.rotationSpeed = new Vector3(0, 0, 90);

        // Half a second at 90 degrees a second from the starting 10 gives 55.
        Step(30);
        AssertSameTurn(Quaternion.CreateFromYawPitchRoll(0, 0, 55 * MathF.PI / 180), go.Transform.Rotation);

        go.Transform.EulerAngles = new Vector3(0, 0, 300); // someone else turns it
        // The spinner works from its own start angle and total time, not from the current
        // rotation: 10 + 90 × 1.5 s = 145, with the 300 set in between overwritten.
        Step(60);
        AssertSameTurn(Quaternion.CreateFromYawPitchRoll(0, 0, 145 * MathF.PI / 180), go.Transform.Rotation);
    }

    [Fact]
    public void The_default_spin_is_a_third_of_a_turn_per_second_about_y()
    {
        var go = new GameObject("coin");
        go.AddComponent<Spinner>();
        Step(60);
        AssertSameTurn(Quaternion.CreateFromYawPitchRoll(120 * MathF.PI / 180, 0, 0), go.Transform.Rotation);
    }

    // ---- AudioSyncer ----

    private sealed class BeatCounter : AudioSyncer
    {
        public readonly List<int> Beats = new();
        /// <summary>
        /// Raised only after the base update, so a beat raised during that update records the
        /// zero-based index of its frame, which is also the index into the values fed in.
        /// </summary>
        public int Frame;

        protected override void OnBeat()
        {
            base.OnBeat();
            Beats.Add(Frame);
        }

        protected override void OnUpdate()
        {
            base.OnUpdate();
            Frame++;
        }
    }

    /// <summary>
    /// Expands runs into one value per frame: (0, 20), (1.5, 5) becomes 25 values, with the first
    /// 1.5 at index 20.
    /// </summary>
    private static float[] Frames(params (float value, int count)[] runs) =>
        runs.SelectMany(r => Enumerable.Repeat(r.value, r.count)).ToArray();

    /// <summary>
    /// The bias sits at 1, and only a value greater than it counts as above, so 1 is a fall when
    /// coming from 1.5 but no rise when coming from 0. In the last row the rise at frame 20 is a
    /// beat, the fall at 21 and the rise at 24 come too soon after it, and the fall at 44 is 24
    /// frames on and counts.
    /// </summary>
    public static TheoryData<string, float[], int[]> Crossings => new()
    {
        { "rising above the bias", Frames((0, 20), (1.5f, 5)), new[] { 20 } },
        { "falling to the bias", Frames((1.5f, 20), (1f, 5)), new[] { 20 } },
        { "reaching the bias from below is not a crossing", Frames((0, 20), (1f, 5), (1.01f, 1)), new[] { 25 } },
        { "the first crossing comes too early", Frames((1.5f, 25)), Array.Empty<int>() },
        { "a crossing within the time step is ignored", Frames((0, 20), (1.5f, 1), (0, 3), (2f, 20), (0, 1)), new[] { 20, 44 } },
    };

    [Theory]
    [MemberData(nameof(Crossings))]
    public void A_beat_is_a_crossing_of_the_bias_a_time_step_after_the_last(string _, float[] values, int[] beatFrames)
    {
        int frame = 0;
        // The delegate captures the variable itself, so each Step reads the value of the loop's
        // current frame. Stepping once more after the loop would index past the end of the array.
        AudioSpectrum.Source = () => values[frame];
        var go = new GameObject("speaker");
        go.AddComponent<AudioSpectrum>();
        var counter = go.AddComponent<BeatCounter>();

        for (; frame < values.Length; frame++)
            Step();

        Assert.Equal(beatFrames, counter.Beats);
    }

    [Fact]
    public void Without_an_analyser_the_spectrum_falls_silent()
    {
        AudioSpectrum.Source = () => 3f;
        var go = new GameObject("speaker");
        var spectrum = go.AddComponent<AudioSpectrum>();
        Step();
        Assert.Equal(3f, AudioSpectrum.spectrumValue);
        // Disabling clears the static value at once; no Step is needed before the assertion.
        spectrum.Enabled = false;
        Assert.Equal(0f, AudioSpectrum.spectrumValue);
    }

    [Fact]
    public void A_scale_reactor_swells_on_the_beat_and_settles_back()
    {
        float value = 0;
        AudioSpectrum.Source = () => value;
        var go = new GameObject("speaker");
        go.AddComponent<AudioSpectrum>();
        go.AddComponent<AudioSyncScale>();

        // These quiet frames let the time step pass, since a crossing right at the start would be
        // ignored.
        Step(20);
        AssertNear(Vector3.One, go.Transform.LocalScale);
        value = 2;
        Step(3); // timeToBeat 0.05 s
        AssertNear(new Vector3(1.2f), go.Transform.LocalScale);
        // The value stays at 2, so no second crossing interrupts the return to normal scale.
        Step(120);
        AssertNear(Vector3.One, go.Transform.LocalScale, 0.01f);
    }

    // ---- PresetPositioner ----

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Presets_are_applied_locally_or_in_the_world_and_the_scale_always_locally(bool isLocally)
    {
        var parent = new GameObject("parent");
        parent.Transform.LocalPosition = new Vector3(100, 0, 0);
        parent.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        parent.Transform.LocalScale = new Vector3(2);
        var child = new GameObject("child", parent: parent.Transform);
        // Inactive while the component is added and filled in, because the preset is applied on
        // enabling and would otherwise run before its fields are set.
        child.SetActive(false);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 6);
        var preset = child.AddComponent<PresetPositioner>();
        preset.presetPosition = new Vector3(10, 0, 0);
        preset.presetRotation = turn;
        preset.presetScale = new Vector3(3);
        preset.isLocally = isLocally;
        preset.canSet = true;

        child.SetActive(true);

        var t = child.Transform;
        // The parent's offset, quarter turn and double scale keep the two frames apart: world (10,
        // 0, 0) is local (0, 45, 0) here, so a mix-up of the two fails.
        AssertNear(new Vector3(10, 0, 0), isLocally ? t.LocalPosition : t.Position);
        AssertSameTurn(turn, isLocally ? t.LocalRotation : t.Rotation);
        AssertNear(new Vector3(3), t.LocalScale);

        // Stored again from where it now stands, in the same frame of reference, it comes back there.
        t.LocalPosition = new Vector3(-4, 7, 0);
        // With the parent's transform, local (-4, 7, 0) stands at (86, -8, 0) in the world.
        var stored = isLocally ? t.LocalPosition : t.Position;
        preset.SetPosition();
        t.LocalPosition = Vector3.Zero;
        child.SetActive(false);
        child.SetActive(true);
        AssertNear(stored, isLocally ? t.LocalPosition : t.Position);
    }

    [Fact]
    public void Without_can_set_the_object_stays_where_it_is()
    {
        var go = new GameObject("free");
        go.SetActive(false);
        go.Transform.LocalPosition = new Vector3(5, 5, 0);
        go.AddComponent<PresetPositioner>().presetPosition = new Vector3(1, 2, 3);
        go.SetActive(true);
        AssertNear(new Vector3(5, 5, 0), go.Transform.LocalPosition);
    }

    // ---- AutoScrollUV ----

    [Fact]
    public void The_image_offset_scrolls_from_where_it_was_and_wraps()
    {
        var go = new GameObject("belt", rect: true);
        var image = go.AddComponent<Engine.UI.Image>();
        image.UvOffset = new Vector2(0.5f, 0);
        go.AddComponent<AutoScrollUV>().scrollSpeed = new Vector2(0.6f, -0.3f);

        // One second moves X from 0.5 to 1.1, which wraps to 0.1, and Y from 0 to -0.3, which
        // wraps up to 0.7.
        Step(60);

        Assert.Equal(0.1f, image.UvOffset.X, 3);
        Assert.Equal(0.7f, image.UvOffset.Y, 3);
    }

    [Fact]
    public void Scrolling_without_an_image_says_so()
    {
        using var log = new LogCapture();
        new GameObject("bare").AddComponent<AutoScrollUV>();
        Step();
        // Single also fails if the warning, or any other line, is logged a second time.
        Assert.Equal((LogLevel.Warning, "AutoScrollUV on 'bare' has no image to scroll."), Assert.Single(log.Lines));
    }
}
