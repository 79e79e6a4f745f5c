/*
 * Tests the harness itself: which logged errors fail a test, and what is left once its game is
 * disposed. The errors are logged straight to the process's log, from the test's thread and from
 * threads that do or do not inherit its execution context, since the harness tells its own errors
 * by a value flowing with that context. Dispose is called by hand where its outcome is what the
 * test checks.
 */
using Engine.Audio;
using Engine.Diagnostics;

namespace Halcyon.Tests.Support;

public sealed class GameHarnessTests
{
    [Fact]
    public void An_error_nobody_expected_fails_the_test_from_the_tests_thread_or_a_worker_of_its_game()
    {
        var game = GameHarness.Start();
        string folder = game.DataDir;
        // Matched as a case-sensitive part of the message, so the longer line logged below is
        // covered.
        game.ExpectError("provoked on purpose");
        Log.Error("an error on the test's thread");
        OnThread(() => Log.Error("an error on a worker"), inherit: true);
        Log.Error("this one was provoked on purpose");
        Log.Warning("a warning is no error");
        var failure = Assert.ThrowsAny<Xunit.Sdk.XunitException>(game.Dispose);
        Assert.Contains("an error on the test's thread", failure.Message);
        Assert.Contains("an error on a worker", failure.Message);
        Assert.DoesNotContain("provoked on purpose", failure.Message);
        Assert.DoesNotContain("warning", failure.Message);
        // The failure comes after the clean-up, not instead of it.
        Assert.False(Directory.Exists(folder));
    }

    [Fact]
    public void Expected_errors_and_errors_of_other_tests_threads_pass()
    {
        using var game = GameHarness.Start();
        game.ExpectError("disk is gone");
        Log.Error("the disk is gone");
        // A thread that did not come from this test (another collection's test, running meanwhile).
        OnThread(() => Log.Error("another test's error"), inherit: false);
        // Errors lists expected lines too, so the exact match shows both that the declared error
        // was recorded and that the foreign one was not.
        Assert.Equal(new[] { "the disk is gone" }, game.Errors);
    }

    /// <summary>
    /// Joins the thread, so its line is logged before the test goes on. A thread started under
    /// SuppressFlow gets no copy of the context, and the watch finds no owner there.
    /// </summary>
    private static void OnThread(Action work, bool inherit)
    {
        var thread = new Thread(() => work());
        if (inherit) thread.Start();
        else using (ExecutionContext.SuppressFlow()) thread.Start();
        thread.Join();
    }

    [Fact]
    public void The_games_background_work_has_stopped_and_its_folder_is_gone_when_the_test_ends()
    {
        var game = GameHarness.Start();
        string folder = game.DataDir;
        // The menu music renders into the data folder's cache for seconds after boot.
        Assert.True(game.RunUntil(() => SoundManager.Instance?.soundData?.AudiosLobby.Any(c => c.LoadState == AudioLoadState.Loading) == true, 10),
            "the menu music never started loading");
        // Fetched before Dispose ends the world, so the same clips can be examined afterwards.
        var music = SoundManager.Instance!.soundData!.AudiosLobby;
        game.Dispose();
        Assert.DoesNotContain(music, c => c.LoadState == AudioLoadState.Loading);
        Assert.False(Directory.Exists(folder));
    }
}
