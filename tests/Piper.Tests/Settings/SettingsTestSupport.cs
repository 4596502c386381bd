using Piper.Engine.Settings;

namespace Piper.Tests.Settings;

/// <summary>A fresh folder under the system temp folder, removed afterwards.</summary>
internal sealed class TempFolder : IDisposable
{
    public string Path { get; } =
        System.IO.Path.Combine(System.IO.Path.GetTempPath(), "piper-tests", Guid.NewGuid().ToString("N"));

    public TempFolder() => Directory.CreateDirectory(Path);

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
            // Leftovers in the temp folder do no harm.
        }
    }
}

internal sealed class FixedClock(DateTimeOffset now) : TimeProvider
{
    public static readonly FixedClock LeapDay = new(new DateTimeOffset(2024, 2, 29, 23, 59, 58, TimeSpan.Zero));
    public const string LeapDayStamp = "20240229T235958Z";

    public override DateTimeOffset GetUtcNow() => now;
}

internal static class Snapshot
{
    /// <summary>Everything a store holds, one readable line per key, sorted.</summary>
    public static List<string> Of(IEnumerable<KeyValuePair<string, SettingValue>> entries) =>
        entries.OrderBy(e => e.Key, StringComparer.Ordinal).Select(e => $"{e.Key} = {e.Value}").ToList();

    public static List<string> Of(FileSettingsStore store) => Of(store.Entries);

    public static List<string> Of(InMemorySettingsStore store) => Of(store.Entries);
}
