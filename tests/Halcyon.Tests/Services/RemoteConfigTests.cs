/*
 * Exercises RemoteConfigService through the static LumenRemoteConfig calls that the game reads its
 * values with. Each test writes a JSON file or supplies a fake HTTP handler, calls Start to set up
 * and fetch, and then reads values with a default at the call site. The store and the manual clock
 * outlive each Start, so a second one shows what is kept, what is fetched again after three hours,
 * and what a failing source leaves in place. Warnings are gathered by a log listener, so that
 * tests can check both their text and their number.
 */
using Halcyon.Tests.Support;
using System.Net;
using Engine.Diagnostics;
using Engine.Storage;
using Halcyon.Services;
using Halcyon.Tests.PlayerData;

namespace Halcyon.Tests.Services;

/// <summary>Remote values: where they come from, when they are fetched again, and what a bad source or a wrong type gives.</summary>
public sealed class RemoteConfigTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly MemoryKeyValueStore store = new();
    private readonly ManualClock clock = new();
    private readonly LogCapture log = new();
    private readonly List<string> warnings = new();
    private readonly IDisposable listening;

    public RemoteConfigTests()
    {
        Engine.Core.World.Reset();
        ServiceLayer.ResetAll();
        GameServices.Store = store;
        // The fetch reports from whichever thread its read finished on.
        listening = OwnLog.Listen((level, message) =>
        {
            // Only warnings with this prefix are kept, so a warning from another service cannot
            // upset the tests that expect exactly one or none.
            if (level == LogLevel.Warning && message.StartsWith("Remote configuration:", StringComparison.Ordinal))
                lock (warnings) warnings.Add(message);
        });
    }

    private string Source => folder.File("remote.json");

    /// <summary>A run: a fresh service over the same store, set up and fetched as the start-up does.</summary>
    private async Task Start(HttpMessageHandler? http = null, string? url = null, TimeSpan? timeout = null)
    {
        // The static state of the earlier run is dropped first, so values can reach the new
        // service only through the store or its source. A url, when given, takes the place of the
        // file.
        LumenRemoteConfig.ResetAll();
        LumenRemoteConfig.Service = new RemoteConfigService(store, RemoteConfigSource.Resolve(url ?? Source, folder.Path), clock, http, timeout);
        LumenRemoteConfig.RemoteConfigServiceInit();
        await LumenRemoteConfig.FetchData();
    }

    private List<string> Warnings()
    {
        // The copy is made under the lock, so a test can go through its list while a late warning
        // is still being added to the shared one.
        lock (warnings) return warnings.ToList();
    }

    [Fact]
    public async Task Reads_give_the_call_site_default_until_set_up_and_for_a_key_the_source_does_not_name()
    {
        File.WriteAllText(Source, "{\"config_max_day_send_revenue\": 3}");
        Assert.True(LumenRemoteConfig.GetBoolConfig("config_check_internet", true));
        // The file already holds 3, yet the default 1 comes back, because nothing has been set up
        // to read it.
        Assert.Equal(1, LumenRemoteConfig.GetIntConfig("config_max_day_send_revenue", 1));
        await Start();
        Assert.Equal(3, LumenRemoteConfig.GetIntConfig("config_max_day_send_revenue", 1));
        Assert.True(LumenRemoteConfig.GetBoolConfig("config_check_internet", true));
        // The missing key is read with true and then with false; getting each back shows that the
        // value comes from the caller.
        Assert.False(LumenRemoteConfig.GetBoolConfig("config_check_internet", false));
        // A second set-up changes nothing.
        LumenRemoteConfig.RemoteConfigServiceInit();
        Assert.Equal(3, LumenRemoteConfig.GetIntConfig("config_max_day_send_revenue", 1));
    }

    /// <summary>
    /// Each row gives the JSON, the kind of read, the default and the expected result. Some
    /// mismatches are converted and not refused: the text "12" reads as 12, the number 0 as false,
    /// and an object as its own JSON text. But 2.5 is not cut down to 2, "NaN" is no usable float,
    /// and null counts as absent.
    /// </summary>
    public static TheoryData<string, string, object, object> WrongTypes => new()
    {
        { "{\"k\": \"abc\"}", "int", 7, 7 },
        { "{\"k\": \"abc\"}", "float", 1.5f, 1.5f },
        { "{\"k\": 2.5}", "int", 7, 7 },
        { "{\"k\": \"12\"}", "int", 7, 12 },
        { "{\"k\": 0.25}", "float", 1f, 0.25f },
        { "{\"k\": \"NaN\"}", "float", 1f, 1f },
        { "{\"k\": \"maybe\"}", "bool", true, true },
        { "{\"k\": false}", "bool", true, false },
        { "{\"k\": 0}", "bool", true, false },
        { "{\"k\": {\"a\": 1}}", "string", "d", "{\"a\": 1}" },
        { "{\"k\": null}", "string", "d", "d" },
    };

    [Theory]
    [MemberData(nameof(WrongTypes))]
    public async Task A_value_of_the_wrong_type_reads_as_the_default(string json, string type, object fallback, object expected)
    {
        File.WriteAllText(Source, json);
        await Start();
        // The casts unbox, so a row's default must have the exact type: 1.5f works for "float",
        // while 1.5 would throw. The arms share no common type, so each result is boxed as its own
        // type and compared as such.
        object read = type switch
        {
            "int" => LumenRemoteConfig.GetIntConfig("k", (int)fallback),
            "float" => LumenRemoteConfig.GetFloatConfig("k", (float)fallback),
            "bool" => LumenRemoteConfig.GetBoolConfig("k", (bool)fallback),
            _ => LumenRemoteConfig.GetStringConfig("k", (string)fallback),
        };
        Assert.Equal(expected, read);
    }

    [Fact]
    public async Task Values_fetched_less_than_3_hours_ago_are_not_fetched_again_and_later_ones_are()
    {
        File.WriteAllText(Source, "{\"min_value_revenue\": 0.5}");
        await Start();
        File.WriteAllText(Source, "{\"min_value_revenue\": 0.75}");
        // At 2.9 hours the stored 0.5 is still used although the file now says 0.75. Another 0.2
        // makes 3.1 hours, past the limit, and the file is read again.
        clock.UtcNow = clock.UtcNow.AddHours(2.9);
        await Start();
        Assert.Equal(0.5f, LumenRemoteConfig.GetFloatConfig("min_value_revenue", 1f));
        clock.UtcNow = clock.UtcNow.AddHours(0.2);
        await Start();
        Assert.Equal(0.75f, LumenRemoteConfig.GetFloatConfig("min_value_revenue", 1f));
        Assert.Empty(Warnings());
    }

    /// <summary>
    /// The second column is a piece of text that the one warning must contain.
    /// </summary>
    public static TheoryData<string, string?> BadSources => new()
    {
        { "missing", "does not exist" },
        { "not json", "could not be read" },
        { "array", "not a JSON object" },
        { "server error", "500" },
        { "slow", "no answer within" },
        { "file over 1 MB", "more than the 1 MB" },
        { "answer over 1 MB", "more than the 1 MB" },
        { "answer over 1 MB told by its length", "more than the 1 MB" },
        { "body that never ends", "no answer within" },
        { "link to an endless device", "not a regular file" },
        { "pipe", "not a regular file" },
    };

    [Theory]
    [MemberData(nameof(BadSources))]
    public async Task A_bad_source_keeps_the_values_in_use_and_says_so_once(string bad, string? expected)
    {
        File.WriteAllText(Source, "{\"config_max_day_send_revenue\": 4}");
        await Start();
        // Four hours is past the three-hour limit. Without this step the next Start would use the
        // stored values and never touch the bad source.
        clock.UtcNow = clock.UtcNow.AddHours(4);
        switch (bad)
        {
            case "missing": File.Delete(Source); await Start(); break;
            case "not json": File.WriteAllText(Source, "{\"config_max_day"); await Start(); break;
            case "array": File.WriteAllText(Source, "[1, 2]"); await Start(); break;
            case "server error": await Start(new Answering(HttpStatusCode.InternalServerError), "http://config.invalid/values.json"); break;
            // The answer would take 30 seconds and the limit is 0.2, so the fetch has to give up
            // by itself.
            case "slow": await Start(new Answering(HttpStatusCode.OK, TimeSpan.FromSeconds(30)), "http://config.invalid/values.json", TimeSpan.FromSeconds(0.2)); break;
            case "file over 1 MB": File.WriteAllText(Source, Padded(RemoteConfigService.MaxBytes + 1)); await Start(); break;
            // No length is told, so the excess can be noticed only while the body is being read.
            case "answer over 1 MB": await Start(new Streaming(new MemoryStream(System.Text.Encoding.UTF8.GetBytes(Padded(RemoteConfigService.MaxBytes + 1))), length: null), Url); break;
            // The told length is 50 MB, enough to refuse the answer by; the body behind it has no
            // end.
            case "answer over 1 MB told by its length": await Start(new Streaming(new EndlessStream(), length: 50L << 20), Url); break;
            // At one byte every 20 ms, about 15 bytes arrive in the 0.3 seconds. The size limit is
            // never reached, so the timeout has to cover reading the body as well as waiting for
            // the headers.
            case "body that never ends": await Start(new Streaming(new EndlessStream(TimeSpan.FromMilliseconds(20)), length: null), Url, TimeSpan.FromSeconds(0.3)); break;
            // The path exists, but reading through the link would never come to an end, so what it
            // points to must be checked before its content is read.
            case "link to an endless device": File.Delete(Source); File.CreateSymbolicLink(Source, "/dev/zero"); await Start(); break;
            case "pipe":
                File.Delete(Source);
                // A pipe that nobody writes to would block whoever opens it for reading, which is
                // why it has to be recognised by its kind.
                using (var make = System.Diagnostics.Process.Start("mkfifo", Source)) make.WaitForExit();
                await Start();
                break;
        }
        // 4 is the value from the good fetch. Neither the default 1 nor the 9 inside the oversized
        // bodies may show.
        Assert.Equal(4, LumenRemoteConfig.GetIntConfig("config_max_day_send_revenue", 1));
        var warning = Assert.Single(Warnings());
        Assert.Contains(expected!, warning, StringComparison.Ordinal);
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
    }

    /// <summary>
    /// Names under .invalid never resolve; the fake handler answers in place of a server.
    /// </summary>
    private const string Url = "http://config.invalid/values.json";

    /// <summary>A JSON object of one value, spaces padding it to <paramref name="bytes"/> bytes.</summary>
    private static string Padded(int bytes)
    {
        const string value = "{\"config_max_day_send_revenue\": 9";
        // The opening text is 33 ASCII characters, so with the closing brace the padding is bytes
        // - 34 spaces; a smaller size than 34 would throw. The result is valid JSON, which leaves
        // its size as the only reason to refuse it.
        return value + new string(' ', bytes - value.Length - 1) + "}";
    }

    [Fact]
    public async Task Values_are_stored_once_and_out_of_range_numbers_are_held_to_what_the_game_can_reckon_with()
    {
        File.WriteAllText(Source, "{\"house_ads_interstitial_ecpm\": 1e30, \"house_ads_rewarded_load_seconds\": 1e30, \"house_ads_banner_ecpm\": -5}");
        await Start();

        Assert.True(store.HasKey(RemoteConfigService.ActiveKey));
        Assert.False(store.HasKey(RemoteConfigService.FetchedKey), "the values are stored twice");
        var settings = RemoteHouseAdSettings.Instance;
        // The eCPM is the price of a thousand impressions, hence the division by 1000. The 1e30 in
        // the file is held to MaxEcpm, and the banner's -5 to 0.
        Assert.Equal(RemoteHouseAdSettings.MaxEcpm / 1000, settings.For(HouseAdFormat.Interstitial).RevenuePerImpression, 6);
        Assert.Equal(RemoteHouseAdSettings.MaxLoadSeconds, settings.For(HouseAdFormat.Rewarded).LoadSeconds);
        Assert.Equal(0, settings.For(HouseAdFormat.Banner).RevenuePerImpression);

        // The next start, within the cache's time, reads the stored values.
        await Start();
        // The limit must hold for values read back from the store as well as for freshly fetched
        // ones.
        Assert.Equal(RemoteHouseAdSettings.MaxEcpm, settings.For(HouseAdFormat.Interstitial).Ecpm);
    }

    [Fact]
    public async Task Values_from_an_http_source_are_read_and_the_source_is_chosen_from_the_option_then_the_data_folder()
    {
        await Start(new Answering(HttpStatusCode.OK, body: "{\"config_check_internet\": false}"), "https://config.invalid/values.json");
        Assert.False(LumenRemoteConfig.GetBoolConfig("config_check_internet", true));

        // With no option and no file the source is None; once the default file exists in the data
        // folder, it is chosen. An http address given as the option wins over that file, and an
        // ftp address yields no Url.
        Assert.Equal(RemoteConfigSource.None, RemoteConfigSource.Resolve(null, folder.Path));
        File.WriteAllText(folder.File(RemoteConfigSource.DefaultFileName), "{}");
        Assert.Equal(folder.File(RemoteConfigSource.DefaultFileName), RemoteConfigSource.Resolve(null, folder.Path).FilePath);
        Assert.Equal(new Uri("http://h/x"), RemoteConfigSource.Resolve("http://h/x", folder.Path).Url);
        Assert.Null(RemoteConfigSource.Resolve("ftp://h/x", folder.Path).Url);
    }

    [Fact]
    public void The_last_login_of_the_31st_of_december_of_a_leap_year_is_day_366()
    {
        Assert.Equal(366, new DateTime(2024, 12, 31, 23, 59, 0).DayOfYear);
        // The last login is the day of the year as text, so the same date gives 366 in the leap
        // year 2024 and 365 in 2025.
        Assert.Equal("366", GameService.LastLogin(new DateTime(2024, 12, 31, 23, 59, 0)));
        Assert.Equal("365", GameService.LastLogin(new DateTime(2025, 12, 31, 0, 0, 0)));
    }

    /// <summary>A server that answers every request the same way, after a while if asked.</summary>
    private sealed class Answering(HttpStatusCode status, TimeSpan? delay = null, string body = "{}") : HttpMessageHandler
    {
        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            // The wait listens to the token, so a client that times out ends it at once and the
            // test does not last the full delay.
            if (delay is { } d) await Task.Delay(d, cancellationToken);
            return new HttpResponseMessage(status) { Content = new StringContent(body) };
        }
    }

    /// <summary>A server that answers 200 with the stream as its body, telling the length given.</summary>
    private sealed class Streaming(Stream body, long? length) : HttpMessageHandler
    {
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            var content = new StreamContent(body);
            // Setting null explicitly keeps the length untold, even for a MemoryStream, whose
            // length could otherwise be worked out.
            content.Headers.ContentLength = length;
            return Task.FromResult(new HttpResponseMessage(HttpStatusCode.OK) { Content = content });
        }
    }

    /// <summary>Spaces for ever, a byte at a time after a pause when one is given.</summary>
    private sealed class EndlessStream(TimeSpan? pause = null) : Stream
    {
        public override bool CanRead => true;
        /// <summary>
        /// Since it cannot seek, StreamContent has no way to measure the body by itself.
        /// </summary>
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => 0; set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override int Read(byte[] buffer, int offset, int count)
        {
            Array.Fill(buffer, (byte)' ', offset, count);
            return count;
        }

        /// <summary>
        /// Without a pause the whole buffer is filled at once, so a reader meets its size limit
        /// quickly. With one, each call waits and then yields a single byte, and cancelling the
        /// token ends the wait.
        /// </summary>
        public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default)
        {
            if (pause is not { } wait)
            {
                buffer.Span.Fill((byte)' ');
                return buffer.Length;
            }
            await Task.Delay(wait, cancellationToken);
            buffer.Span[0] = (byte)' ';
            return 1;
        }
    }

    public void Dispose()
    {
        // The services are reset first and the folder is removed last, so the files outlast the
        // service that reads them.
        ServiceLayer.ResetAll();
        GameServices.Store = null;
        listening.Dispose();
        log.Dispose();
        folder.Dispose();
    }
}
