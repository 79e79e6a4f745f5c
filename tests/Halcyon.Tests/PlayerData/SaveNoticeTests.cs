/*
 * Runs the whole game against a save database that a second connection holds locked, and checks
 * that the player is told, that play goes on, and that the progress reaches the file once the lock
 * is gone. The lock is taken in the callback handed to GameHarness.Start, and the rollback later
 * frees the file for the notice's retry. The final check reads the row through a third connection,
 * so it proves what is on disk and not what the game remembers.
 */
using Engine.Core;
using Engine.Diagnostics;
using Engine.Storage;
using Halcyon.Tests.Support;
using Halcyon.Tovo;
using Halcyon.UI;
using Microsoft.Data.Sqlite;

namespace Halcyon.Tests.PlayerData;

public sealed class SaveNoticeTests
{
    [Fact]
    public void A_save_file_held_by_another_program_shows_the_notice_and_the_progress_is_saved_once_it_is_free()
    {
        SqliteConnection? holder = null;
        try
        {
            using var game = GameHarness.Start(dir =>
            {
                string file = Path.Combine(dir, "save.db");
                // Opening the store once creates the file and its entries table, which the INSERT
                // below needs.
                SqliteKeyValueStore.Open(file).Dispose();
                // Pooling is off so that Dispose closes the file handle; a pooled connection would
                // keep it open.
                holder = new SqliteConnection($"Data Source={file};Pooling=False");
                holder.Open();
                Execute(holder, "BEGIN EXCLUSIVE");
                // This row is never committed: the ROLLBACK below discards it together with the
                // lock.
                Execute(holder, "INSERT INTO entries VALUES ('other', 1, 1)");
            });
            // Every write meanwhile fails, and says so; no other error may come.
            game.ExpectError($"Save store '{Path.Combine(game.DataDir, "save.db")}' cannot be written");

            Assert.True(game.RunUntil(() => GameServices.Boot.LoadingFaded != null, maxSeconds: 10));
            var notice = World.FindLive<SaveNotice>();
            Assert.NotNull(notice);
            Assert.Equal("Progress cannot be saved: another program is using the save file", notice.Text);
            // The session goes on with what it wrote.
            Assert.True(PlayerDataManager.Instance.GetSongData("Tutorial").IsOwned);

            Execute(holder!, "ROLLBACK");
            // The two seconds beyond RetrySeconds leave room for a full retry interval after the
            // lock is released.
            Assert.True(game.RunUntil(() => notice.Text == null, maxSeconds: SaveNotice.RetrySeconds + 2));

            using var probe = new SqliteConnection($"Data Source={Path.Combine(game.DataDir, "save.db")};Pooling=False");
            probe.Open();
            using var read = probe.CreateCommand();
            read.CommandText = "SELECT value FROM entries WHERE key = 'Data_song_Tutorial'";
            Assert.Contains("\"IsOwned\":true", read.ExecuteScalar() as string);
            Assert.NotEmpty(game.Errors);
        }
        finally
        {
            holder?.Dispose();
        }
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
