/*
 * Compares two accounts of each run: the numbers a child process prints around its saves, and the
 * record found on disk once it is dead. SoakChild starts the process, collects its lines in the
 * background and kills it; Load then opens a copy of the folder as the game would. The folder
 * lives through all rounds, so each child goes on from the record the last one left, and onDisk
 * carries that number forward. The kill must come before LastSaved, LastBegun and Load are used,
 * since output and files are final only then.
 */
using System.Diagnostics;
using System.Globalization;
using Xunit.Abstractions;
using ZelvonDrift.Progression;

namespace ZelvonDrift.Game.Tests.Progression;

/// <summary>
/// Kills a process that saves the player's record in a loop, at random moments, and checks after every kill that
/// the game loads the last save it finished (or the one it was writing), never nothing, an older or a broken record.
/// </summary>
public sealed class SaveKillTests(ITestOutputHelper output) : IDisposable
{
    private const int Kills = 100;

    private readonly string folder = Path.Combine(Path.GetTempPath(), "zelvon-save-kill", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        foreach (var dir in new[] { folder, CheckFolder })
        {
            try
            {
                if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
            }
            catch (IOException) { }
        }
    }

    /// <summary>
    /// Lies beside the data folder and not inside it, so that the child's folder holds no files of
    /// the checker.
    /// </summary>
    private string CheckFolder => folder + "-check";

    [Fact]
    public void A_process_saving_in_a_loop_loses_no_record_to_a_hundred_kills()
    {
        Directory.CreateDirectory(folder);
        // Printed with the result, so that the same delays can be used again.
        var seed = Environment.TickCount;
        var random = new System.Random(seed);
        var clock = Stopwatch.StartNew();
        var onDisk = 0;
        var made = 0;
        var survived = 0;
        var midSave = 0;
        var landedUnreported = 0;
        var lost = new List<string>();

        for (var kill = 1; kill <= Kills; kill++)
        {
            using var child = SoakChild.Start(folder);
            Assert.True(child.WaitUntilSaving(TimeSpan.FromSeconds(15)), $"kill {kill}: the child never started saving\n{child.Stderr}");
            // The number the child loaded must be the one Load found after the previous kill, 0 in
            // the first round.
            Assert.Equal(onDisk, child.StartedFrom);
            // Mostly mid-save: the child does nothing but save.
            Thread.Sleep(random.Next(2, 101));
            Assert.True(child.Kill(), $"kill {kill}: the child ended before it was killed\n{child.Stderr}");
            made++;

            // LastSaved is null when the child was killed before it finished a save; the record it
            // started from is then the last finished one.
            var finished = child.LastSaved ?? onDisk;
            var record = Load();
            // With save 41 finished and 42 begun, the kill came somewhere in save 42, which may or
            // may not have landed, so both are right. If 42 was not begun, only 41 is.
            var allowed = child.LastBegun == finished + 1 ? new[] { finished, finished + 1 } : [finished];
            if (allowed.Length == 2) midSave++;
            if (record.Problem is null && record.Coins == finished + 1) landedUnreported++;
            if (record.Problem is null && allowed.Contains(record.Coins)) survived++;
            else lost.Add($"kill {kill}: finished save {finished}, began {child.LastBegun}; on disk {record.Coins} ({record.Problem ?? "out of range"})");
            // A record with a problem ends the loop, because later children would start from it
            // and their numbers would prove nothing. One that is merely out of range is listed and
            // the rounds go on.
            if (record.Problem is not null) break;
            onDisk = record.Coins;
        }

        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{survived} of {made} kills survived, {lost.Count} records lost; {midSave} kills came mid-save ({landedUnreported} of those saves " +
            $"had landed), {onDisk} saves on disk, {clock.Elapsed.TotalSeconds:F1} s (delays seeded {seed})"));
        // Comes before the count, so that a failure shows what happened to each lost record.
        Assert.True(lost.Count == 0, string.Join('\n', lost));
        Assert.Equal(Kills, survived);
        // Guards against an empty success: if the kills came before any saving, nothing could be
        // lost. With 100 kills at least 51 saves must be on disk.
        Assert.True(onDisk > Kills / 2, $"only {onDisk} saves landed in {Kills} runs: the kills came before the saving did");
    }

    /// <summary>
    /// Problem is null for a record that loaded whole. Coins is -1 when no load was tried.
    /// </summary>
    private readonly record struct Record(int Coins, string? Problem);

    // The game's own load path, on a copy so the checker's quit save cannot touch what the child left.
    private Record Load()
    {
        var corrupt = Directory.GetFiles(folder, "prefs.corrupt-*");
        if (corrupt.Length > 0) return new Record(-1, "kept aside as corrupt: " + Path.GetFileName(corrupt[0]));
        if (Directory.Exists(CheckFolder)) Directory.Delete(CheckFolder, recursive: true);
        Directory.CreateDirectory(CheckFolder);
        foreach (var file in Directory.GetFiles(folder)) File.Copy(file, Path.Combine(CheckFolder, Path.GetFileName(file)));

        using var log = Debug.Capture();
        using var host = new EngineHost(new EngineOptions { DataFolder = CheckFolder, LogToFile = false });
        // Asked before the load, so that a new record made by the load cannot be taken for a
        // stored one.
        var stored = PlayerPrefs.HasKey(PersistedKeys.SaveData);
        var data = SaveDataManager.SaveData;
        if (log.Errors.Count > 0) return new Record(data.coins, "load logged: " + log.Errors[0].Message);
        if (!stored && data.coins != 0) return new Record(data.coins, "no stored record");
        // Every save appended its own number, so a whole record counts 1..coins.
        if (!data.scores.SequenceEqual(Enumerable.Range(1, data.coins)))
            return new Record(data.coins, $"scores do not run 1..{data.coins} ({data.scores.Count} of them)");
        return new Record(data.coins, null);
    }

    /// <summary>One run of ZelvonDrift.SaveSoak and the save numbers it reported.</summary>
    private sealed class SoakChild : IDisposable
    {
        private readonly Process process;
        private readonly ManualResetEventSlim saving = new();
        private readonly System.Text.StringBuilder stderr = new();
        /// <summary>
        /// Guards the three numbers and the error text, which the output handlers write on other
        /// threads while the test reads them.
        /// </summary>
        private readonly Lock gate = new();
        private int? startedFrom;
        private int? lastBegun;
        private int? lastSaved;

        private SoakChild(Process process) => this.process = process;

        public int? StartedFrom
        {
            get { lock (gate) return startedFrom; }
        }

        public int? LastBegun
        {
            get { lock (gate) return lastBegun; }
        }

        public int? LastSaved
        {
            get { lock (gate) return lastSaved; }
        }

        public string Stderr
        {
            get { lock (gate) return stderr.ToString(); }
        }

        public static SoakChild Start(string dataFolder)
        {
            var start = DotnetChild.StartInfo("ZelvonDrift.SaveSoak.dll", [dataFolder]);
            var child = new SoakChild(new Process { StartInfo = start });
            child.process.OutputDataReceived += (_, e) => child.OnLine(e.Data);
            child.process.ErrorDataReceived += (_, e) =>
            {
                if (e.Data is null) return;
                lock (child.gate) child.stderr.AppendLine(e.Data);
            };
            child.process.Start();
            // Both streams are read all the time, because a child that fills an unread pipe stops
            // and waits.
            child.process.BeginOutputReadLine();
            child.process.BeginErrorReadLine();
            return child;
        }

        public bool WaitUntilSaving(TimeSpan timeout) => saving.Wait(timeout);

        /// <summary>SIGKILL on Linux and macOS; false if the child had already ended.</summary>
        public bool Kill()
        {
            var alive = !process.HasExited;
            if (alive) process.Kill();
            // Also waits for the end of its output, so the last reported numbers are in.
            process.WaitForExit();
            return alive;
        }

        private void OnLine(string? line)
        {
            // A null line marks the end of the stream.
            if (line is null) return;
            var space = line.IndexOf(' ', StringComparison.Ordinal);
            // "saving 42" splits into the word and 42. A line with no space, or with anything but
            // digits after the first one, is ignored.
            if (space < 0 || !int.TryParse(line.AsSpan(space + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var n)) return;
            lock (gate)
            {
                switch (line[..space])
                {
                    case "start": startedFrom = n; break;
                    case "saving": lastBegun = n; break;
                    case "saved": lastSaved = n; break;
                }
            }
            // Set only after the number is stored, so whoever wakes from WaitUntilSaving finds
            // LastBegun filled.
            if (line.StartsWith("saving ", StringComparison.Ordinal)) saving.Set();
        }

        public void Dispose()
        {
            try
            {
                // Ends a child that is still running because an assertion failed before the kill.
                // HasExited throws InvalidOperationException if the process was never started.
                if (!process.HasExited) process.Kill();
            }
            catch (InvalidOperationException) { }
            process.Dispose();
            saving.Dispose();
        }
    }
}
