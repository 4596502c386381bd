using Piper.Engine.Settings;

// Saves an increasing counter as fast as it can and prints each value once its save has
// returned, so a test can kill this process at any moment and check what the file holds.
// Each counter is followed by a long text derived from it, so a kill often lands mid-write.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Piper.StoreWriter <settings file>");
    return 2;
}

// Opened as the game opens it: holding the lock, clearing what a killed run left behind.
if (!SettingsFile.TryOpen(args[0], namedByPlayer: true, privateFolder: false, line =>
    {
        Console.Error.WriteLine(line);
        Environment.Exit(1);
    }, out var file, out _, out var refusal))
{
    Console.Error.WriteLine(refusal);
    return 3;
}
var store = file!.Store;

var counter = store.GetInt("counter", 0);
while (true)
{
    counter++;
    store.SetInt("counter", counter);
    store.SetString("echo", Echo(counter));
    Console.Out.WriteLine(counter);
}

static string Echo(int counter) => string.Concat(Enumerable.Repeat($"{counter}\tпрогресс\n", 2000));
