/*
 * Turns the program's arguments into an immutable options record, or into one sentence of
 * complaint. The parser walks the arguments once, looks each name up in a single table and calls
 * that entry's function, which returns a changed copy of the options. Value helpers throw a
 * private exception that the parser catches, so the first bad argument ends the reading and no
 * half-filled options come back. The help text is built from the same table, so a new option needs
 * a table entry and a property to hold its result. Each option is judged alone; nothing here
 * compares one with another.
 */
using System.Globalization;
using Piper.Engine.Core;
using Piper.Engine.Services;

namespace Piper.Desktop.Host;

public enum PlayMode
{
    Versus,
    Solo,
}

/// <summary>Everything the command line can ask for; defaults are what a plain double-click gets.</summary>
public sealed record CommandLineOptions
{
    /// <summary>
    /// Only recorded here: parsing goes on after it, so "--help --frames x" is still an error.
    /// </summary>
    public bool Help { get; init; }
    public bool Headless { get; init; }
    /// <summary>
    /// Null means the option was not given, which keeps absence apart from real values such as
    /// --seed 0 or --population 0; the other nullable properties work the same way.
    /// </summary>
    public int? Frames { get; init; }
    public string? SettingsPath { get; init; }
    public double? QuitAfterSeconds { get; init; }
    public string? CapturePath { get; init; }
    public string? FontPath { get; init; }
    /// <summary>
    /// Width and Height come from one --size value and are replaced together, so one never changes
    /// without the other being checked.
    /// </summary>
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool NoFrameLimit { get; init; }
    public bool Fullscreen { get; init; }
    public PlayMode? Start { get; init; }
    public bool Autopilot { get; init; }
    public int? Simulate { get; init; }
    public int? Seed { get; init; }
    /// <summary>
    /// Separate from Start although both hold a PlayMode: --mode fills this one, --start the other,
    /// and neither sets both.
    /// </summary>
    public PlayMode? Mode { get; init; }
    public int? Population { get; init; }
    public int? DebugCrowd { get; init; }
    public bool Measure { get; init; }

    /// <summary>Headless steps at 60 a second of real time, as a window's, instead of back to back.</summary>
    public bool Pace { get; init; }
    public int? Threads { get; init; }
    public int? Scale { get; init; }
    public bool Mute { get; init; }

    /// <summary>Adverts on (the default), off, or on and marked "Test".</summary>
    public AdsChoice Ads { get; init; } = AdsChoice.On;

    public AdFault AdFault { get; init; } = AdFault.None;

    public bool DebugAds { get; init; }

    /// <summary>"ru" or "en" for this run, in place of the system language.</summary>
    public string? Language { get; init; }

    /// <summary>Match clock in seconds for this run, to reach the end of a match quickly.</summary>
    public int? MatchSeconds { get; init; }

    /// <summary>
    /// Shares its upper limit with DebugCrowd but is stored apart, so giving one leaves the other
    /// null.
    /// </summary>
    public int? CrowdInView { get; init; }
}

public enum AdsChoice
{
    On,
    Off,
    Test,
}

/// <summary>The outcome of reading the command line: options, or one sentence saying what was wrong.</summary>
public sealed record CommandLineResult(CommandLineOptions? Options, string? Error)
{
    /// <summary>
    /// Parse fills exactly one of the two members, so true here also means Error is null.
    /// </summary>
    public bool Ok => Options is not null;
}

public static class CommandLine
{
    /// <summary>
    /// Parse never exits by itself; it only returns the error, and this number is what the help
    /// text promises for it.
    /// </summary>
    public const int BadUsageExitCode = 2;

    // The ranges --help shows. Past them a run is no longer a game: at 1000 neutral people a
    // headless match still keeps up with real time on a desktop CPU, at 2000 it falls behind.
    public const int MaxFrames = 10_000_000;
    /// <summary>
    /// The top is inclusive but the bottom is not: 86400 is accepted, 0 is refused.
    /// </summary>
    public const double MaxSeconds = 86_400;
    public const int MaxMatches = 10_000;
    public const int MaxPopulation = 1_000;
    public const int MaxDebugCrowd = 5_000;
    public const int MaxThreads = 1_024;
    public const int MaxScale = 100;
    public const int MaxMatchSeconds = 3600;
    /// <summary>
    /// Both sides share the maximum but not the minimum: 320x200 passes, while 200x320 fails
    /// because its width is below 320.
    /// </summary>
    public const int MinWidth = 320, MinHeight = 200, MaxSide = 16384;

    /// <summary>
    /// The order matters to the reader: Choice lists the names in it, giving "on, off or test" in
    /// its error.
    /// </summary>
    private static readonly (string name, AdsChoice value)[] AdsChoices = { ("on", AdsChoice.On), ("off", AdsChoice.Off), ("test", AdsChoice.Test) };

    private static readonly (string name, AdFault value)[] AdFaults =
    {
        ("none", AdFault.None), ("never-ready", AdFault.NeverReady), ("fail", AdFault.Fail), ("skip", AdFault.Skip), ("throw", AdFault.Throw),
    };

    /// <summary>
    /// Takes the options so far and the raw text, and returns a changed copy; it throws
    /// UsageException when the text will not do.
    /// </summary>
    private delegate CommandLineOptions Apply(CommandLineOptions options, string value);

    /// <summary>
    /// Exactly one of Flag and WithValue is set, and ValueName is null just when Flag is used.
    /// Parse picks its path by Flag, and the help text by ValueName, so the two must agree.
    /// </summary>
    private sealed record KnownOption(string Name, string? ValueName, string Help, Func<CommandLineOptions, CommandLineOptions>? Flag, Apply? WithValue);

    /// <summary>
    /// The order here is the order --help prints. The functions run only when their option is met,
    /// and many repeat the option's name for their error messages, so a rename has to change both
    /// places, and the arms of Missing and Example too.
    /// </summary>
    private static readonly KnownOption[] KnownOptions =
    {
        Flag("--help", "show this list and exit", o => o with { Help = true }),
        Flag("--headless", "run without a window (no display needed); progress stays in memory unless --settings is given", o => o with { Headless = true }),
        Valued("--frames", "N", $"stop after N frames (1 to {MaxFrames})", (o, v) => o with { Frames = WholeNumber("--frames", v, 1, MaxFrames, "a whole number of frames, like --frames 600") }),
        Valued("--settings", "PATH", "read and save settings in the file PATH (a new file or a Piper settings file)", (o, v) => o with { SettingsPath = PathValue("--settings", v, "the settings file") }),
        Valued("--quit-after", "SECONDS", $"quit after this many seconds (above 0, at most {MaxSeconds:0})", (o, v) => o with { QuitAfterSeconds = Seconds(v) }),
        Valued("--capture", "PATH", "save a PNG picture of the last frame to PATH", (o, v) => o with { CapturePath = PngPath(v) }),
        Valued("--font", "PATH", "use the TTF font at PATH instead of the system one", (o, v) => o with { FontPath = PathValue("--font", v, "the font file") }),
        Valued("--size", "WxH", $"window size in pixels, {MinWidth}x{MinHeight} to {MaxSide}x{MaxSide} (default 1280x720)", ApplySize),
        Flag("--no-frame-limit", "draw as many frames as possible instead of 60 a second", o => o with { NoFrameLimit = true }),
        Flag("--fullscreen", "start in borderless fullscreen (F11 toggles)", o => o with { Fullscreen = true }),
        Valued("--start", "versus|solo", "press the start screen's Play (versus) or Solo button at once", (o, v) => o with { Start = Mode("--start", v) }),
        Valued("--lang", "ru|en", "speak Russian or English in this run, whatever the system language", (o, v) => o with { Language = Language(v) }),
        Valued("--match-seconds", "N", $"debug: a match of N seconds (1 to {MaxMatchSeconds}), a third of it peacetime, instead of 30 s and 4:30", (o, v) => o with { MatchSeconds = WholeNumber("--match-seconds", v, 1, MaxMatchSeconds, "a whole number of seconds, like --match-seconds 20") }),
        Flag("--autopilot", "let the computer steer the player's crowd", o => o with { Autopilot = true }),
        Valued("--simulate", "N", $"play N whole matches (1 to {MaxMatches}) headless with the autopilot, one line each as soon as it and all before it are done, then a summary (also on Ctrl+C)", (o, v) => o with { Simulate = WholeNumber("--simulate", v, 1, MaxMatches, "a whole number of matches, like --simulate 20") }),
        Valued("--seed", "S", $"seed for the random choices, to repeat a game exactly ({int.MinValue} to {int.MaxValue})", (o, v) => o with { Seed = WholeNumber("--seed", v, int.MinValue, int.MaxValue, "a whole number, like --seed 42") }),
        Valued("--mode", "versus|solo", "kind of game to play", (o, v) => o with { Mode = Mode("--mode", v) }),
        Valued("--population", "N", $"neutral people the spawner keeps in a versus match (0 to {MaxPopulation})", (o, v) => o with { Population = WholeNumber("--population", v, 0, MaxPopulation, "a whole number of people, like --population 400") }),
        Valued("--debug-crowd", "N", $"put N people around the leader, for measuring (0 to {MaxDebugCrowd})", (o, v) => o with { DebugCrowd = WholeNumber("--debug-crowd", v, 0, MaxDebugCrowd, "a whole number of people, like --debug-crowd 1500") }),
        Valued("--threads", "N", $"matches --simulate plays at once (1 to {MaxThreads}; default: one per core); the lines do not depend on it", (o, v) => o with { Threads = WholeNumber("--threads", v, 1, MaxThreads, "a whole number of threads, like --threads 4") }),
        Valued("--scale", "N", $"a versus match N times as big, for measuring (1 to {MaxScale}): N × 60 neutral people, N × 10 members a team, the total held steady", (o, v) => o with { Scale = WholeNumber("--scale", v, 1, MaxScale, "a whole number, like --scale 10") }),
        Valued("--crowd-in-view", "N", $"set N people down inside the camera's view, for measuring the renderer (0 to {MaxDebugCrowd})", (o, v) => o with { CrowdInView = WholeNumber("--crowd-in-view", v, 0, MaxDebugCrowd, "a whole number of people, like --crowd-in-view 1500") }),
        Flag("--measure", "when the run ends, print the frames per second (not with --headless) and the game step's mean, 99th percentile, frames over 33 ms, worst frames and peak memory over the match", o => o with { Measure = true }),
        Flag("--pace", "with --headless: step 60 times a second, waiting between steps and searching nothing ahead as a window does, so --measure times the step a window's frame pays for", o => o with { Pace = true }),
        Flag("--mute", "play no sound or music this run (the saved volumes are kept)", o => o with { Mute = true }),
        Valued("--ads", "on|off|test", "adverts: on (the default), off (none at all, and no paid spins), or on and marked as test adverts", (o, v) => o with { Ads = Choice("--ads", v, AdsChoices) }),
        Flag("--debug-ads", "F1 shows an interstitial, F2 a rewarded advert, F4 the rate prompt (for trying them out)", o => o with { DebugAds = true }),
        Valued("--ad-fault", "none|never-ready|fail|skip|throw", "make the advert service misbehave, for testing: never ready, every advert failing, every rewarded advert skipped, or every call throwing", (o, v) => o with { AdFault = Choice("--ad-fault", v, AdFaults) }),
    };

    /// <summary>
    /// Together with Valued this keeps the either-or rule of KnownOption: each factory passes null
    /// for the half that does not apply.
    /// </summary>
    private static KnownOption Flag(string name, string help, Func<CommandLineOptions, CommandLineOptions> apply) => new(name, null, help, apply, null);

    private static KnownOption Valued(string name, string valueName, string help, Apply apply) => new(name, valueName, help, null, apply);

    /// <summary>Thrown inside parsing only; its message is the sentence shown to the player.</summary>
    private sealed class UsageException(string message) : Exception(message);

    /// <summary>
    /// Reads left to right, so a repeated option keeps its last value: "--seed 1 --seed 2" leaves
    /// 2. An empty list gives the defaults.
    /// </summary>
    public static CommandLineResult Parse(IReadOnlyList<string> args)
    {
        var options = new CommandLineOptions();
        try
        {
            for (var i = 0; i < args.Count; i++)
            {
                var arg = args[i];
                string? inlineValue = null;
                var eq = arg.IndexOf('=');
                // Only the first equals sign splits, so "--capture=a=b.png" gives the value
                // "a=b.png". Requiring a position past 2 means at least one letter follows the
                // dashes; "--=x" stays whole and is reported as unknown.
                if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
                {
                    inlineValue = arg[(eq + 1)..];
                    arg = arg[..eq];
                }
                // The match is exact and case-sensitive: "--Help" is not found, though the words
                // given as values may be in any case.
                var option = Array.Find(KnownOptions, s => s.Name == arg);
                if (option is null)
                    throw new UsageException(arg.StartsWith('-')
                        ? $"{Printable.Of(arg)} is not an option Piper knows; run Piper --help to see the list."
                        : $"Piper does not take a bare argument like \"{Printable.Of(arg)}\"; run Piper --help to see the options.");
                if (option.Flag is not null)
                {
                    // Even "--mute=" is refused, since its inline value is empty rather than null.
                    if (inlineValue is not null) throw new UsageException($"{option.Name} takes no value; write it on its own.");
                    options = option.Flag(options);
                    continue;
                }
                var value = inlineValue;
                // The next argument is taken unless it starts with two dashes, so "--seed -5"
                // works while "--frames --mute" counts as a missing value. A value that does start
                // with two dashes has to be joined with an equals sign. Advancing i keeps the
                // value from being read as an option itself.
                if (value is null && i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    value = args[++i];
                // An empty inline value, as in "--settings=", is not null and goes on to the
                // option's own check, which words its own complaint.
                if (value is null)
                    throw new UsageException(Missing(option));
                // WithValue cannot be null here, because Flag was null and the factories always
                // set one of the two.
                options = option.WithValue!(options, value);
            }
        }
        catch (UsageException e)
        {
            // Only usage errors become a result; any other exception passes through to the caller.
            return new CommandLineResult(null, e.Message);
        }
        return new CommandLineResult(options, null);
    }

    /// <summary>
    /// Builds the text and returns it; printing is left to the caller.
    /// </summary>
    public static string Usage()
    {
        var lines = new List<string> { "Usage: Piper [options]", "", "Options:" };
        // The widest left column sets the padding, so the descriptions line up however long a new
        // option's name is.
        var width = KnownOptions.Max(s => Left(s).Length);
        foreach (var s in KnownOptions) lines.Add($"  {Left(s).PadRight(width)}  {s.Help}");
        lines.Add("");
        // The codes are read from the constants of the classes that own them, so the text follows
        // when one changes.
        lines.Add($"Exit codes: 0 done, {BadUsageExitCode} bad option or unusable path, {DisplayCheck.NoDisplayExitCode} no display, " +
            $"{GameHost.SettingsInUseExitCode} settings file in use by another copy of Piper, {GameHost.InterruptedExitCode} simulation interrupted.");
        return string.Join(Environment.NewLine, lines) + Environment.NewLine;
    }

    /// <summary>
    /// Used both to measure and to print the column; the two must produce the same text or the
    /// alignment breaks.
    /// </summary>
    private static string Left(KnownOption s) => s.ValueName is null ? s.Name : $"{s.Name} {s.ValueName}";

    /// <summary>
    /// Options without an arm of their own still get a sentence: --seed gives "--seed needs a value
    /// (S)." Those whose value name is PATH share one arm, which adds a sample path from Example.
    /// </summary>
    private static string Missing(KnownOption s) => s.Name switch
    {
        "--frames" => "--frames needs a whole number of frames, like --frames 600.",
        "--size" => "--size needs a width and height in pixels, like --size 1280x720.",
        "--quit-after" => "--quit-after needs a number of seconds, like --quit-after 10.",
        "--start" or "--mode" => $"{s.Name} needs versus or solo, like {s.Name} versus.",
        "--ads" => "--ads needs on, off or test, like --ads off.",
        "--ad-fault" => "--ad-fault needs none, never-ready, fail, skip or throw, like --ad-fault never-ready.",
        "--lang" => "--lang needs ru or en, like --lang ru.",
        _ when s.ValueName == "PATH" => $"{s.Name} needs a file path, like {s.Name} {Example(s.Name)}.",
        _ => $"{s.Name} needs a value ({s.ValueName}).",
    };

    /// <summary>
    /// Reached only for options whose value name is PATH; the last arm serves --settings and would
    /// also serve a new path option.
    /// </summary>
    private static string Example(string name) => name switch
    {
        "--capture" => "shot.png",
        "--font" => "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        _ => "my-settings.txt",
    };

    /// <summary>
    /// Two different complaints: text that is not a number gets the example in "what", while a
    /// number outside min to max gets the range. So "--frames 1.5" shows the example, and "--frames
    /// 0" says 1 to 10000000.
    /// </summary>
    private static int WholeNumber(string name, string value, int min, int max, string what)
    {
        // One leading sign is set aside and the rest must be plain digits, so a lone "-", "+-5",
        // "1e3" and text with spaces are refused.
        var body = value.StartsWith('+') || value.StartsWith('-') ? value.AsSpan(1) : value.AsSpan();
        if (body.IsEmpty || body.ContainsAnyExceptInRange('0', '9')) throw new UsageException($"{name} needs {what}.");
        // A number too long for any integer type is still a number, just out of range.
        if (!long.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) || n < min || n > max)
            throw new UsageException($"{name} needs a whole number from {min} to {max}, not {Printable.Of(value, 24)}.");
        // The cast cannot overflow, because min and max are ints and n lies between them.
        return (int)n;
    }

    private static double Seconds(string value)
    {
        // The invariant culture makes "1.5" valid and "1,5" invalid on every system. The finite
        // check has to come first: NaN compares false with everything and would slip through the
        // range test below.
        if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !double.IsFinite(s))
            throw new UsageException("--quit-after needs a number of seconds, like --quit-after 10.");
        if (s <= 0 || s > MaxSeconds)
            throw new UsageException($"--quit-after needs a number of seconds above 0 and at most {MaxSeconds:0}, not {Printable.Of(value, 24)}.");
        return s;
    }

    /// <summary>
    /// Looks at the text alone and never touches the disk, so a path that passes may still be
    /// missing or unusable.
    /// </summary>
    private static string PathValue(string name, string value, string what)
    {
        if (string.IsNullOrWhiteSpace(value)) throw new UsageException($"{name} needs the path of {what}, not an empty one.");
        // A forward slash counts on every platform; the second test adds the backslash on Windows.
        if (value.EndsWith('/') || value.EndsWith(Path.DirectorySeparatorChar))
            throw new UsageException($"{name} {Printable.Of(value, 200)} names a folder (it ends in a separator); give the path of {what}.");
        return value;
    }

    private static string PngPath(string value)
    {
        // Called for its exceptions, not its result: an empty path or a folder gets that message
        // before the extension is looked at.
        PathValue("--capture", value, "the picture to write");
        if (!value.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            throw new UsageException($"--capture writes a PNG picture, so its path must end in .png, like --capture shot.png, not {Printable.Of(value, 200)}.");
        return value;
    }

    private static PlayMode Mode(string name, string value) => value.ToLowerInvariant() switch
    {
        "versus" => PlayMode.Versus,
        "solo" => PlayMode.Solo,
        _ => throw new UsageException($"{name} needs versus or solo, not {Printable.Of(value, 24)}."),
    };

    /// <summary>
    /// Case is ignored and the first match wins. The error is built from the table, so a new entry
    /// shows up in it, but the table must hold at least one entry for the last name to exist.
    /// </summary>
    private static T Choice<T>(string name, string value, (string name, T value)[] choices)
    {
        foreach (var (n, v) in choices)
            if (string.Equals(n, value, StringComparison.OrdinalIgnoreCase)) return v;
        throw new UsageException($"{name} needs {string.Join(", ", choices.Select(c => c.name).SkipLast(1))} or {choices[^1].name}, not {Printable.Of(value, 24)}.");
    }
    /// <summary>
    /// Returns the lower-case form, so "RU" is stored as "ru" and later code need not deal with
    /// case.
    /// </summary>
    private static string Language(string value) => value.ToLowerInvariant() switch
    {
        "ru" => "ru",
        "en" => "en",
        _ => throw new UsageException($"--lang needs ru or en, not {Printable.Of(value, 24)}."),
    };

    private static CommandLineOptions ApplySize(CommandLineOptions options, string value)
    {
        // Lower-casing first lets "1280X720" through. Exactly two parts are needed, so "1280" and
        // "1280x720x2" both fail.
        var parts = value.ToLowerInvariant().Split('x');
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h))
            throw new UsageException($"--size needs a width and height in pixels, like --size 1280x720, not {Printable.Of(value, 24)}.");
        // Reached only with two unsigned whole numbers, since the parsing above allows no signs or
        // spaces; a number too big for an int has already been refused with the format message.
        if (w < MinWidth || h < MinHeight || w > MaxSide || h > MaxSide)
            throw new UsageException($"--size needs a width from {MinWidth} to {MaxSide} and a height from {MinHeight} to {MaxSide} pixels, not {Printable.Of(value, 24)}.");
        return options with { Width = w, Height = h };
    }
}
