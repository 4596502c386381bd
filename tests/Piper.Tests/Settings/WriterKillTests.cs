using System.Diagnostics;
using System.Reflection;
using Piper.Engine.Settings;
using Xunit.Abstractions;

namespace Piper.Tests.Settings;

/// <summary>
/// A real process saving as fast as it can, killed at an arbitrary moment: the file it leaves
/// must load cleanly and hold at least every value the process reported as saved.
/// </summary>
public class WriterKillTests(ITestOutputHelper output) : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    private static string WriterPath()
    {
        var path = typeof(WriterKillTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .Single(a => a.Key == "StoreWriterPath").Value!;
        Assert.True(File.Exists(path), $"the writer was not built at {path}");
        return Path.GetFullPath(path);
    }

    private static string Echo(int counter) => string.Concat(Enumerable.Repeat($"{counter}\tпрогресс\n", 2000));

    [Fact]
    public async Task Killing_a_writer_at_random_moments_never_breaks_the_file()
    {
        var writer = WriterPath();
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var file = Path.Combine(temp.Path, "piper", "settings.txt");
        var random = new Random(20240229);
        var reported = 0;
        var killedMidWrite = 0;
        const int rounds = 6;

        for (var round = 0; round < rounds; round++)
        {
            var target = reported + 20 + random.Next(200);
            var info = new ProcessStartInfo(dotnet)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            info.ArgumentList.Add(writer);
            info.ArgumentList.Add(file);

            using var child = Process.Start(info)!;
            var errors = child.StandardError.ReadToEndAsync();
            var reachedTarget = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            var last = 0;
            var reader = Task.Run(async () =>
            {
                while (await child.StandardOutput.ReadLineAsync() is { } line)
                {
                    Volatile.Write(ref last, int.Parse(line));
                    if (last >= target) reachedTarget.TrySetResult();
                }
            });

            var reached = await Task.WhenAny(reachedTarget.Task, reader, Task.Delay(Patience)) == reachedTarget.Task;
            child.Kill(entireProcessTree: true);
            using (var deadline = new CancellationTokenSource(Patience)) await child.WaitForExitAsync(deadline.Token);
            // Lines already in the pipe were saved before the kill, so they count too.
            await reader.WaitAsync(Patience);
            var stderr = await errors.WaitAsync(Patience);
            Assert.True(reached, $"round {round}: the writer reported {last} of {target}; stderr: {stderr}");
            Assert.Equal("", stderr);
            reported = last;

            var folder = Path.GetDirectoryName(file)!;
            if (Directory.GetFiles(folder, "settings.txt.*.tmp").Length > 0) killedMidWrite++;
            var logs = new List<string>();
            Assert.True(SettingsFile.TryOpen(file, namedByPlayer: true, privateFolder: false, logs.Add, out var opened, out _, out var refusal), refusal);
            using var held = opened!;
            var store = opened!.Store;
            Assert.Empty(logs);
            // The killed writer's half-done temporary file is cleared by the next run that holds the lock.
            Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
            Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(file)!, "*.corrupt-*"));
            var counter = store.GetInt("counter", -1);
            Assert.True(counter >= reported, $"round {round}: file holds {counter}, writer reported {reported}");
            // Counter and echo are saved one after the other, so the echo is this counter's or the one before.
            var echo = store.GetString("echo", "");
            Assert.True(echo == Echo(counter) || echo == Echo(counter - 1), $"round {round}: echo does not match counter {counter}");
        }

        output.WriteLine($"{rounds} kills, {killedMidWrite} left a half-done temporary file; last counter {reported}");
    }
}
