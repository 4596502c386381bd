/*
 * Starts the built game as a separate process, with hostile or awkward paths, and judges it by
 * exit code, output, error text and the files left behind. Most tests go through Game or
 * WindowTests.Run, which wait for the process and return its code and both streams. Tests that
 * need a process still running, or a working directory of their own, start it by hand and must
 * stop it or wait for it themselves. Where saved progress matters, the settings file is opened
 * afterwards with FileSettingsStore, once the game has ended.
 */
using System.Diagnostics;
using Piper.Engine.Settings;
using Piper.Tests.Settings;

namespace Piper.Tests.Desktop;

/// <summary>
/// The game run as a player would run it, pointed at paths and files that are not what they
/// should be. Each ends with one plain sentence, or with the game playing on, and nobody's file
/// changes. The two-minute limit on each run is a guard against a hang, not a timing test.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public class HostilePathTests : IDisposable
{
    private static readonly string GameDll = Path.Combine(AppContext.BaseDirectory, "Piper.dll");
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so tests do not share this folder
    /// or the settings files in it.
    /// </summary>
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    private static (int code, string output, string error) Game(params string[] args) => WindowTests.Run(["dotnet", GameDll, .. args]);

    /// <summary>
    /// Returns the single line of an error text and fails on none or several. Empty pieces are
    /// dropped, so the newline at the end of "message\n" does not count as a second line.
    /// </summary>
    private static string OneLine(string error)
    {
        var lines = error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(lines.Length == 1, $"expected one line, got:\n{error}");
        return lines[0];
    }

    [LinuxFact]
    public void Every_path_option_refuses_a_folder_a_fifo_a_socket_and_a_device_in_one_sentence_without_waiting()
    {
        var folder = Directory.CreateDirectory(temp.File("folder.png")).FullName;
        var fifo = SpecialFiles.Fifo(temp.File("fifo.png"));
        using var socket = SpecialFiles.Socket(temp.File("socket.png"), out var socketPath);
        var device = temp.File("device.png");
        // /dev/zero never reaches an end, so a game that tried to read it whole would hang. The
        // link also means that the kind of the target has to be examined, not just the name given.
        File.CreateSymbolicLink(device, "/dev/zero");

        // Three options times five paths makes fifteen runs. The folder appears twice because a
        // path with a slash at the end gets its own wording. A plain open of the FIFO for reading
        // would block until somebody wrote to it.
        foreach (var option in new[] { "--settings", "--font", "--capture" })
        foreach (var (path, says) in new[]
                 {
                     (folder, "folder"), (folder + "/", "names a folder"), (fifo, "named pipe (FIFO)"),
                     (socketPath, "socket"), (device, "device"),
                 })
        {
            var (code, output, error) = Game("--headless", "--frames", "1", option, path);
            Assert.True(code == 2, $"{option} {path}: exit {code}, {error}");
            Assert.Equal("", output);
            Assert.Contains(says, OneLine(error));
        }
        // No run may have put a file, such as a capture, inside the folder it was pointed at.
        Assert.Empty(Directory.GetFileSystemEntries(folder));
    }

    [LinuxFact]
    public void Oversized_files_are_refused_or_kept_aside_without_being_read_whole()
    {
        // A font far past the bound: a sparse file, so the test writes almost nothing.
        var font = temp.File("huge.ttf");
        // 60 << 20 is 62,914,560 bytes, well past the 50 MB bound named in the message.
        using (var f = File.Create(font)) f.SetLength(60L << 20);
        var (code, _, error) = Game("--headless", "--frames", "1", "--font", font);
        Assert.Equal(2, code);
        Assert.Contains("more than the 50 MB", OneLine(error));

        // Two megabytes of somebody's text: not ours, so not touched.
        var foreign = temp.File("notes.txt");
        var notes = new string('x', 2 << 20);
        File.WriteAllText(foreign, notes);
        (code, _, error) = Game("--headless", "--frames", "1", "--settings", foreign);
        // Size alone does not decide the outcome: this text lacks the "piper-settings 1" first
        // line and ends the run with code 2, while the file below has that line, is just as
        // swollen, and is moved aside.
        Assert.Equal(2, code);
        Assert.Contains("is not a Piper settings file", OneLine(error));
        Assert.Equal(notes, File.ReadAllText(foreign));

        // Ours but swollen: kept aside byte for byte, and the game plays on with defaults.
        var settings = temp.File("settings.txt");
        var swollen = "piper-settings 1\ntext\tPlayerName\t" + new string('A', 2 << 20) + "\nend\n";
        File.WriteAllText(settings, swollen);
        (code, var output, error) = Game("--headless", "--frames", "60", "--settings", settings);
        Assert.True(code == 0, error);
        Assert.Contains("Ran 60 frames", output);
        Assert.Contains("larger than 1 MB", OneLine(error));
        // Single also checks that exactly one copy was kept aside. Its full text is compared, so a
        // shortened copy would fail.
        Assert.Equal(swollen, File.ReadAllText(Assert.Single(Directory.GetFiles(temp.Path, "settings.txt.corrupt-*"))));
    }

    [LinuxFact]
    public void A_second_copy_on_the_same_settings_file_says_so_and_leaves_the_first_one_s_progress_alone()
    {
        var settings = temp.File("settings.txt");
        // Started by hand because Game returns only when the process has ended, and this copy must
        // stay alive while the second one tries the same file. Ten million frames keep it busy
        // until it is killed below.
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { GameDll, "--headless", "--autopilot", "--frames", "10000000", "--settings", settings }) info.ArgumentList.Add(a);
        using var first = Process.Start(info)!;
        try
        {
            // The first copy counts its game once it holds the file.
            Assert.True(SpinWait.SpinUntil(() => File.Exists(settings) && File.ReadAllText(settings).Contains("CountGames\t1"), TimeSpan.FromMinutes(1)),
                "the first copy never saved");
            var (code, output, error) = Game("--headless", "--autopilot", "--frames", "60", "--settings", settings);
            Assert.Equal(GameHostExitCodes.InUse, code);
            Assert.Equal("", output);
            Assert.StartsWith("Another copy of Piper is already using the settings file", OneLine(error));

            // Pointed elsewhere, a second copy runs normally beside the first.
            (code, _, error) = Game("--headless", "--frames", "60", "--settings", temp.File("elsewhere.txt"));
            Assert.True(code == 0, error);
        }
        finally
        {
            // Runs even when an assertion fails, so no game is left behind. The wait matters for
            // the success path too: the settings file is opened below, and the first copy should
            // no longer be holding or writing it.
            first.Kill(entireProcessTree: true);
            first.WaitForExit(TimeSpan.FromMinutes(1));
        }
        var logs = new List<string>();
        var store = new FileSettingsStore(settings, logs.Add);
        Assert.Empty(logs);
        // Still 1: the first copy counted its game and the refused one added nothing. The default
        // of 0 makes a lost entry fail as well.
        Assert.Equal(1, store.GetInt("CountGames", 0));
    }

    [LinuxFact]
    public void A_settings_link_named_from_its_own_folder_is_written_through_to_its_target_there()
    {
        // A bare name: the link's target must be found beside it, not from the root.
        File.WriteAllText(temp.File("real.txt"), "piper-settings 1\nint\tBestScore\t306\nend\n");
        File.CreateSymbolicLink(temp.File("link.txt"), "real.txt");
        // Started by hand to set the working directory, without which the bare name link.txt would
        // not be found in the temporary folder.
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = temp.Path };
        foreach (var a in new[] { GameDll, "--headless", "--autopilot", "--frames", "120", "--settings", "link.txt" }) info.ArgumentList.Add(a);
        using var game = Process.Start(info)!;
        // Reading starts before the wait, so a game that writes a lot of errors cannot block on a
        // full pipe and run into the time limit.
        var error = game.StandardError.ReadToEndAsync();
        Assert.True(game.WaitForExit(TimeSpan.FromMinutes(2)), "the game did not finish");
        Assert.True(game.ExitCode == 0, error.Result);

        // LinkTarget is null for an ordinary file, so this fails if saving replaced the link
        // instead of writing through it.
        Assert.Equal("real.txt", new FileInfo(temp.File("link.txt")).LinkTarget);
        var store = new FileSettingsStore(temp.File("real.txt"), line => Assert.Fail(line));
        Assert.Equal(306, store.GetInt("BestScore", 0));
        // The file began without CountGames, so 1 proves that this run saved into the target,
        // while the 306 above shows that the old entry survived the save.
        Assert.Equal(1, store.GetInt("CountGames", 0));
    }

    [LinuxFact]
    public void A_headless_run_without_settings_leaves_the_player_s_file_byte_for_byte()
    {
        // XDG_CONFIG_HOME is pointed here for the run, so piper/settings.txt below it plays the
        // part of the player's own file without touching the real one.
        var configHome = temp.File("config");
        var file = Path.Combine(configHome, "piper", "settings.txt");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        var bytes = "piper-settings 1\nint\tCountGames\t1\nint\tSaveDay\t3\nend\n"u8.ToArray();
        File.WriteAllBytes(file, bytes);

        var (code, output, error) = WindowTests.Run(["dotnet", GameDll, "--headless", "--autopilot", "--frames", "600"],
            new Dictionary<string, string?> { ["XDG_CONFIG_HOME"] = configHome });

        Assert.True(code == 0, error);
        Assert.Contains("Ran 600 frames", output);
        Assert.Equal(bytes, File.ReadAllBytes(file));
        // The settings file must also be alone in its folder: no backup, lock or temporary file
        // may be left beside it.
        Assert.Equal([file], Directory.GetFileSystemEntries(Path.GetDirectoryName(file)!));
    }

    [InterruptibleFact]
    public async Task Ctrl_c_on_a_simulation_prints_what_finished_and_a_summary()
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Far more matches than the run could finish before the signal, however fast the machine.
        foreach (var a in new[] { GameDll, "--simulate", "10000", "--seed", "1" }) info.ArgumentList.Add(a);
        using var simulation = Process.Start(info)!;
        var errors = simulation.StandardError.ReadToEndAsync();
        var lines = new List<string>();
        try
        {
            using (var deadline = new CancellationTokenSource(TimeSpan.FromMinutes(2)))
            {
                // The signal waits for the first result line, so the simulation is known to be
                // under way and at least one match has finished.
                var first = await simulation.StandardOutput.ReadLineAsync(deadline.Token);
                Assert.StartsWith("seed 1 ", first);
                lines.Add(first!);
            }
            // Process.Kill would end the simulation outright with no chance to print a summary, so
            // the kill tool sends the interrupt that Ctrl+C would.
            using (var kill = Process.Start("kill", ["-INT", simulation.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
                await kill.WaitForExitAsync();
            // A fresh two minutes for shutting down, whatever the start used up. Output is read
            // until it closes and only then is the exit awaited, so the summary is not missed.
            using (var deadline = new CancellationTokenSource(TimeSpan.FromMinutes(2)))
            {
                while (await simulation.StandardOutput.ReadLineAsync(deadline.Token) is { } line) lines.Add(line);
                await simulation.WaitForExitAsync(deadline.Token);
            }
        }
        finally
        {
            // Reached with the process alive only when something above failed or timed out.
            if (!simulation.HasExited) simulation.Kill(entireProcessTree: true);
        }

        Assert.Equal(GameHostExitCodes.Interrupted, simulation.ExitCode);
        var results = lines.Where(l => l.StartsWith("seed ")).ToList();
        var summary = lines[^1];
        // The count in the summary must match the result lines actually printed, so a match that
        // finished but was not shown, or the reverse, is caught.
        Assert.StartsWith($"summary: {results.Count} of 10000 matches finished before the run was stopped", summary);
        var seeds = results.Select(l => int.Parse(l.Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture)).ToList();
        // The number is the second word of a line, so "seed 1 ..." gives 1. Results must come out
        // in rising seed order even when the run is cut off.
        Assert.Equal(seeds.Order(), seeds);
        // The speed figure is expected on the error stream, apart from the results on standard
        // output.
        Assert.Contains("game seconds per second", await errors);
    }
}

/// <summary>
/// Passes on the exit codes that GameHost defines, so the tests follow a change of number there and
/// check the meaning instead of a copied value.
/// </summary>
internal static class GameHostExitCodes
{
    public const int InUse = global::Piper.Desktop.Host.GameHost.SettingsInUseExitCode;
    public const int Interrupted = global::Piper.Desktop.Host.GameHost.InterruptedExitCode;
}
