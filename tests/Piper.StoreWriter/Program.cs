using Piper.Engine.Settings;

// Saves an increasing counter as fast as it can and prints each value once its save has
// returned, so a test can kill this process at any moment and check what the file holds.
// Each counter is followed by a long text derived from it, so a kill often lands mid-write.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Piper.StoreWriter <settings file>");
    return 2;
}

var store = new FileSettingsStore(args[0], line =>
{
    Console.Error.WriteLine(line);
    Environment.Exit(1);
});

var counter = store.GetInt("counter", 0);
while (true)
{
    counter++;
    store.SetInt("counter", counter);
    store.SetString("echo", Echo(counter));
    Console.Out.WriteLine(counter);
}

static string Echo(int counter) => string.Concat(Enumerable.Repeat($"{counter}\tпрогресс\n", 2000));
