using System.Diagnostics;
using System.Globalization;
using Engine.Diagnostics;
using Engine.Storage;
using Halcyon;
using Halcyon.App;
using Halcyon.PlayerData;
using Halcyon.Tovo;
using Halcyon.Utilities;

/// <summary>
/// The kill loop: games on their own data folders play the actions that write several values (the daily
/// claim and its video, the time reward and its video, the wheel's spin and its payout, buying a song and
/// a skin, a setting) round after round and are killed at random moments, boots included. Before each
/// action a game notes in its ledger the saved state it starts from and the state the action must leave;
/// after a kill the saved state must be one of the two: the one before (the action never happened) or the
/// whole one after. Anything else is half-applied; an action the ledger marks done whose state is not
/// there is lost. A kill during a boot must leave the state of the last kill, or that state with the
/// unfinished spin paid.
/// </summary>
static class KillBench
{
    private const string LedgerName = "kill-ledger.txt";

    public static void Run(int kills, int workers)
    {
        Console.WriteLine($"kill loop: {kills} kills over {workers} games at random moments (0 to 2.5 s after each start)");
        var root = Path.Combine(Path.GetTempPath(), $"halcyon-kill-{Environment.ProcessId}");
        var totals = new Tally();
        var watch = Stopwatch.StartNew();
        try
        {
            Parallel.For(0, workers, new ParallelOptions { MaxDegreeOfParallelism = workers }, worker =>
            {
                var dir = Path.Combine(root, $"game{worker}");
                Directory.CreateDirectory(dir);
                var random = new Random(1000 + worker);
                int share = kills / workers + (worker < kills % workers ? 1 : 0);
                var tally = new Tally();
                for (int k = 0; k < share; k++)
                    KillOnce(dir, worker * 100_000 + k, random, tally);
                lock (totals) totals.Add(tally);
            });
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
        Console.WriteLine($"  {totals.Kills} kills in {watch.Elapsed.TotalSeconds:F0} s: {totals.InBoot} during a boot, {totals.InAction} inside an action, {totals.Between} between actions");
        Console.WriteLine($"  actions done before a kill: {totals.Done}; by kind: {string.Join(", ", totals.DoneByKind.OrderBy(p => p.Key).Select(p => $"{p.Key} {p.Value}"))}");
        Console.WriteLine($"  killed inside, by kind: {string.Join(", ", totals.KilledInByKind.OrderBy(p => p.Key).Select(p => $"{p.Key} {p.Value}"))}");
        Console.WriteLine($"  lost: {totals.Lost}, half-applied: {totals.Half}, store problems after a kill: {totals.StoreProblems}, errors the games logged: {totals.Errors}");
        foreach (var line in totals.Faults.Take(10)) Console.WriteLine($"  FAULT {line}");
    }

    private sealed class Tally
    {
        public int Kills, InBoot, InAction, Between, Done, Lost, Half, StoreProblems, Errors;
        public Dictionary<string, int> DoneByKind { get; } = new();
        public Dictionary<string, int> KilledInByKind { get; } = new();
        public List<string> Faults { get; } = new();

        public void Add(Tally other)
        {
            Kills += other.Kills; InBoot += other.InBoot; InAction += other.InAction; Between += other.Between;
            Done += other.Done; Lost += other.Lost; Half += other.Half; StoreProblems += other.StoreProblems; Errors += other.Errors;
            foreach (var (k, v) in other.DoneByKind) DoneByKind[k] = DoneByKind.GetValueOrDefault(k) + v;
            foreach (var (k, v) in other.KilledInByKind) KilledInByKind[k] = KilledInByKind.GetValueOrDefault(k) + v;
            Faults.AddRange(other.Faults);
        }
    }

    private static void KillOnce(string dir, int run, Random random, Tally tally)
    {
        Saved before = Read(dir);
        var start = new ProcessStartInfo("dotnet", [typeof(KillBench).Assembly.Location, "killchild", dir, run.ToString(CultureInfo.InvariantCulture)])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.Environment["DOTNET_DbgEnableMiniDump"] = "0";
        using (var child = Process.Start(start)!)
        {
            var errors = child.StandardError.ReadToEndAsync();
            _ = child.StandardOutput.ReadToEndAsync();
            Thread.Sleep(random.Next(0, 2500));
            try { child.Kill(); }
            catch (InvalidOperationException) { } // it had already died: its errors say why
            child.WaitForExit();
            string err = errors.Result;
            if (err.Contains("ERROR", StringComparison.Ordinal) || err.Contains("Unhandled", StringComparison.Ordinal))
            {
                tally.Errors++;
                tally.Faults.Add($"run {run}: the game wrote to its error stream: {err.Trim()[..Math.Min(300, err.Trim().Length)]}");
            }
        }
        tally.Kills++;
        Saved after = Read(dir);
        if (after.Problem != null)
        {
            tally.StoreProblems++;
            tally.Faults.Add($"run {run}: the store after the kill: {after.Problem}");
        }
        Check(run, ReadLedger(dir), before, after.State, tally);
    }

    private static void Check(int run, List<string> ledger, Saved before, State now, Tally tally)
    {
        var begun = ledger.Where(l => l.StartsWith("B ", StringComparison.Ordinal)).ToList();
        int done = ledger.Count(l => l == "E");
        tally.Done += done;
        foreach (var line in ledger.Where(l => l.StartsWith("B ", StringComparison.Ordinal)).Take(done))
        {
            string kind = line.Split(' ')[1];
            tally.DoneByKind[kind] = tally.DoneByKind.GetValueOrDefault(kind) + 1;
        }
        if (begun.Count == 0)
        {
            // Killed in the boot: nothing of an action, at most the unfinished spin paid.
            // The boot's own day rule may restart the time reward's step: that field is not the boot's to keep.
            tally.InBoot++;
            var last = before.State with { Step = now.Step };
            bool same = now == last;
            bool spinPaid = last.Unpaid is int slot && now == last with { Gold = last.Gold + SlotGold(slot, ledger, before), Unpaid = null };
            if (!same && !spinPaid)
                Fault(tally, ref tally.Half, $"run {run}: killed in the boot, the state went from {before.State} to {now}");
            return;
        }
        var parts = begun[^1].Split(' ');
        string action = parts[1];
        State from = State.Parse(parts[2]), to = State.Parse(parts[3]);
        bool finished = begun.Count == done;
        if (finished)
        {
            tally.Between++;
            // After the last action only screens were shown (the wheel's may refill the day's video spins): its whole state is there.
            if (now with { Videos = to.Videos } != to)
                Fault(tally, ref tally.Lost, $"run {run}: {action} was done, the state is {now}, not {to}");
            return;
        }
        tally.InAction++;
        tally.KilledInByKind[action] = tally.KilledInByKind.GetValueOrDefault(action) + 1;
        if (now != from && now != to)
            Fault(tally, ref tally.Half, $"run {run}: killed inside {action}: the state is {now}, neither {from} nor {to}");
    }

    private static void Fault(Tally tally, ref int counter, string what)
    {
        counter++;
        tally.Faults.Add(what);
    }

    // The gold of a wheel slot, as the games wrote the wheel's slots in their ledgers.
    private static int SlotGold(int slot, List<string> ledger, Saved before) =>
        (ledger.FirstOrDefault(l => l.StartsWith("W ", StringComparison.Ordinal)) ?? before.Wheel ?? "").Split(' ').Skip(1)
            .Select(t => int.Parse(t, CultureInfo.InvariantCulture)).ElementAtOrDefault(slot);

    private static List<string> ReadLedger(string dir)
    {
        string path = Path.Combine(dir, LedgerName);
        if (!File.Exists(path)) return new();
        // A line the kill cut short is no line.
        string text = File.ReadAllText(path);
        int end = text.LastIndexOf('\n');
        return end < 0 ? new() : text[..end].Split('\n').ToList();
    }

    /// <summary>What a data folder holds, read as the next start reads it; the wheel's slots as a game noted them.</summary>
    private sealed record Saved(State State, string? Problem, string? Wheel);

    private static Saved Read(string dir)
    {
        string? wheel = File.Exists(Path.Combine(dir, "wheel.txt")) ? File.ReadAllText(Path.Combine(dir, "wheel.txt")) : null;
        IKeyValueStore store = File.Exists(Path.Combine(dir, "save.db")) ? SqliteKeyValueStore.Open(Path.Combine(dir, "save.db")) : new MemoryKeyValueStore();
        using var closing = store as IDisposable;
        var data = new PlayerDataManager();
        data.Configure(store, () => new Dictionary<string, Halcyon.Database.SongData>(), () => 3);
        var state = State.Of(data, store, ReadTargets(dir));
        return new Saved(state, store.SaveProblem, wheel);
    }

    private static string[] ReadTargets(string dir)
    {
        string path = Path.Combine(dir, "targets.txt");
        return File.Exists(path) ? File.ReadAllLines(path) : [];
    }

    /// <summary>
    /// The saved values the actions write: gold, the calendar, the time reward's step, the wheel's spins,
    /// video spins and unpaid slot, the sound setting, and how many of the songs and skins the games buy are owned.
    /// </summary>
    public sealed record State(int Gold, int Day, long NextDay, int Step, int Spins, int Videos, int? Unpaid, bool Sound, int Songs, int Skins)
    {
        public static State Of(PlayerDataManager data, IKeyValueStore store, string[] targets)
        {
            var daily = store.HasKey(PlayerDataKey.DATA_DAILY_REWARD) ? data.GetDailyRewardData() : new DailyRewardData();
            int songs = targets.Count(t => t.StartsWith("song ", StringComparison.Ordinal) && data.GetSongData(t[5..]).IsOwned);
            int skins = targets.Count(t => t.StartsWith("skin ", StringComparison.Ordinal) && IsSkinOwned(data, t[5..]));
            return new State(data.GetGold(), daily.DayIndex, daily.NextDay, data.GetNumberTakeIdleReward(), data.GetNumberWatchVideoSpin(),
                store.GetInt("NumberWatchDailyVideo", -1), data.GetUnpaidWheelSlot(), store.GetInt(Helper.SoundSetting, 1) == 1, songs, skins);
        }

        private static bool IsSkinOwned(PlayerDataManager data, string skin)
        {
            var parts = skin.Split(':');
            return data.GetUnlockSkin(Enum.Parse<TypeEquipment>(parts[0]), int.Parse(parts[1], CultureInfo.InvariantCulture));
        }

        public string Text() => string.Join(",", Gold, Day, NextDay, Step, Spins, Videos, Unpaid?.ToString(CultureInfo.InvariantCulture) ?? "-", Sound ? 1 : 0, Songs, Skins);

        public static State Parse(string text)
        {
            var f = text.Split(',');
            int I(int i) => int.Parse(f[i], CultureInfo.InvariantCulture);
            return new State(I(0), I(1), long.Parse(f[2], CultureInfo.InvariantCulture), I(3), I(4), I(5), f[6] == "-" ? null : I(6), f[7] == "1", I(8), I(9));
        }

        public override string ToString() => Text();
    }

    /// <summary>The game a kill lands in: boots on the folder and plays the actions round after round until it is killed.</summary>
    public static int Child(string dir, int run)
    {
        Log.ConsoleEnabled = false;
        using var errors = Log.Listen((level, text) => { if (level == LogLevel.Error) Console.Error.WriteLine($"ERROR {text}"); });
        Engine.Core.World.Reset();
        GameServices.AssetsDir = AssetLocator.Find() ?? throw new InvalidOperationException("assets folder not found");
        GameServices.DataDir = dir;
        Halcyon.Services.HouseAdNetwork.SettingsOverride = Halcyon.Services.FixedHouseAdSettings.NoFill;
        // Each run starts days after the last one could have reached: its clock never goes back.
        var clock = new SteppedClock(new DateTime(2030, 1, 1, 12, 0, 0, DateTimeKind.Utc).AddDays(run % 100_000 * 400.0 + run / 100_000));
        GameServices.WallClock = clock;
        GameServices.Launch = new LaunchOptions();
        using var ledger = new StreamWriter(new FileStream(Path.Combine(dir, LedgerName), FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        var game = HeadlessGame.Start();
        if (!game.Host.RunUntil(() => GameServices.Boot.LoadingFaded != null && DatabaseManager.Instance?.IsInitialzed == true, 30))
            throw new InvalidOperationException("the game did not reach the lobby");
        var ui = Halcyon.Tovo.GameManager.Instance!.uiController!;
        var data = PlayerDataManager.Instance;
        var database = DatabaseManager.Instance!;
        WriteWhole(Path.Combine(dir, "wheel.txt"), "W " + string.Join(' ', database.dataLuckyWheel!.ListDataRewrds.Select(s => s.Gold)));
        var targets = Targets(database);
        WriteWhole(Path.Combine(dir, "targets.txt"), string.Join('\n', targets));
        var store = GameServices.Store!;
        // The player data's writes take 5 ms more each, so that kills land between the writes of an action.
        data.Configure(new CountedWritesStore(store, _ => Thread.Sleep(5)), database.GetSongsDictionary, () => database.dataLuckyWheel.NumberSpinDaily, clock,
            settings: data.Settings, isPlayersOwnSong: database.IsPlayersOwnSong);
        State Now() => State.Of(data, store, targets);
        var draw = new FixedDraw();
        ui.uiLuckyWheel!.random = draw;
        var wallet = data.Wallet;

        void Act(string name, Func<State, State> expected, Action action)
        {
            State from = Now(), to = expected(from);
            ledger.WriteLine($"B {name} {from.Text()} {to.Text()}");
            action();
            State reached = Now();
            if (reached != to) throw new InvalidOperationException($"{name}: the bench expected {to}, the game reached {reached}");
            ledger.WriteLine("E");
        }

        for (int round = 0; ; round++)
        {
            clock.Advance(TimeSpan.FromDays(1.05));
            game.Host.Step();

            ui.OpenDailyReward();
            game.Host.Step();
            var daily = ui.uiDailyReward!;
            int day = data.GetDailyRewardData().DayIndex;
            int coins = daily.listDailyRewardItems[day - 1].coinValue;
            bool byVideo = round % 2 == 1;
            long midnight = Halcyon.Utils.OskelHelper.ToUnixTimestampNormal(clock.UtcNow.AddHours(24) - clock.UtcNow.TimeOfDay);
            Act(byVideo ? "daily-video" : "daily", s => s with { Gold = s.Gold + (byVideo ? 2 : 1) * coins, Day = day >= 7 ? 1 : day + 1, NextDay = midnight },
                () => { if (byVideo) daily.OnRewardX2(1); else daily.OnClickFree(); });
            daily.Close();
            game.Host.Step();

            ui.OpenTimeOnlineReward();
            game.Host.Step();
            var time = ui.uiOnlineReward!;
            int offer = Halcyon.UI.UITimeReward.GoldFor(data.GetNumberTakeIdleReward());
            Act(byVideo ? "time-video" : "time", s => s with { Gold = s.Gold + (byVideo ? 3 : 1) * offer, Step = s.Step + 1 },
                () => { if (byVideo) time.OnRewardVideo(1); else time.OnClickBtnCollect(); });
            time.CloseThisPopup();
            game.Host.Step();

            ui.OpenLuckyWheel();
            game.Host.Step();
            var wheel = ui.uiLuckyWheel!;
            draw.Value = round % wheel.listItemRewards.Count;
            int slot = draw.Value, slotGold = database.dataLuckyWheel.ListDataRewrds[slot].Gold;
            Act("spin", s => s with { Spins = s.Spins + 1, Videos = s.Videos - 1, Unpaid = slot }, () => wheel.OnRewardVideo(1));
            Act("payout", s => s with { Gold = s.Gold + slotGold, Unpaid = null }, () =>
            {
                if (!game.Host.RunUntil(() => !wheel.isRotate, LuckyWheelTurn)) throw new InvalidOperationException("the spin did not end");
            });
            wheel.Close();
            game.Host.Step();

            if (targets.FirstOrDefault(t => t.StartsWith("song ", StringComparison.Ordinal) && !data.GetSongData(t[5..]).IsOwned) is { } song
                && wallet.Balance >= Halcyon.Utils.GameConfig.GOLD_UNLOCK_SONG)
                Act("buy-song", s => s with { Gold = s.Gold - Halcyon.Utils.GameConfig.GOLD_UNLOCK_SONG, Songs = s.Songs + 1 },
                    () => wallet.Buy(Purchase.Song(data, song[5..])));
            if (SkinToBuy(database, data, wallet.Balance) is { } skin)
                Act("buy-skin", s => s with { Gold = s.Gold - skin.price, Skins = s.Skins + 1 },
                    () => wallet.Buy(Purchase.Skin(data, skin.type, skin.id, skin.price)));

            bool sound = GameServices.Settings!.Sound;
            Act("setting", s => s with { Sound = !sound }, () => GameServices.Settings.Sound = !sound);
        }
    }

    // The bench's own notes are replaced whole: a kill while they are written must not make the check read half a list.
    private static void WriteWhole(string path, string text)
    {
        File.WriteAllText(path + ".tmp", text);
        File.Move(path + ".tmp", path, overwrite: true);
    }

    private const double LuckyWheelTurn = Halcyon.UI.LuckyWheel.TIME_ROTATE + 2;

    // The songs the games buy (the catalogue's not owned at the first start) and the skins sold for gold.
    private static string[] Targets(DatabaseManager database)
    {
        var songs = database.GetSongsDictionary().Keys.Where(id => !PlayerDataManager.StarterSongs.Contains(id)).Order(StringComparer.Ordinal).Take(40).Select(id => "song " + id);
        var skins = Enum.GetValues<TypeEquipment>().SelectMany(type => database.dataShopSkin!.GetDataShop(type)
            .Where(s => s.typeUnlock.HasFlag(TypeUnlockSkin.COIN) && s.numberCoinUnlock > 0).Select(s => $"skin {type}:{s.idSkin}"));
        return songs.Concat(skins).ToArray();
    }

    private static (TypeEquipment type, int id, int price)? SkinToBuy(DatabaseManager database, PlayerDataManager data, int balance)
    {
        foreach (var type in Enum.GetValues<TypeEquipment>())
            foreach (var s in database.dataShopSkin!.GetDataShop(type))
                if (s.typeUnlock.HasFlag(TypeUnlockSkin.COIN) && s.numberCoinUnlock > 0 && s.numberCoinUnlock <= balance && !data.GetUnlockSkin(type, s.idSkin))
                    return (type, s.idSkin, s.numberCoinUnlock);
        return null;
    }

    /// <summary>A wall clock the game's own loop moves on.</summary>
    private sealed class SteppedClock(DateTime startUtc) : IWallClock
    {
        public DateTime UtcNow { get; private set; } = startUtc;
        public DateTime Now => DateTime.SpecifyKind(UtcNow, DateTimeKind.Local);
        public void Advance(TimeSpan span) => UtcNow += span;
    }

    /// <summary>A generator whose draws below a bound are the value it is told, so the game spins to a known slot.</summary>
    private sealed class FixedDraw : Random
    {
        public int Value { get; set; }
        public override int Next(int maxValue) => Math.Min(Value, maxValue - 1);
    }
}
