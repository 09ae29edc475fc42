using Plantas.Platform.Services;
using Plantas.StoreSoak;

// "write PATH": writes ever-growing values to a settings store, as the game does, and prints each
// one after it was flushed, until killed.
// "kill N [SEED]": the long kill run, N kills of a writer (see bench/README.md).
if (args.Length == 2 && args[0] == "write")
{
    var store = new SettingsStore(args[1], exclusive: true);
    for (int i = store.Get("n") + 1; ; i++)
    {
        store.Set("n", i);
        store.Set("mirror", -i);
        if (!store.Flush()) { Console.Error.WriteLine(store.Problem); return 1; }
        Console.Out.WriteLine(i);
        Console.Out.Flush();
    }
}
if (args.Length is 2 or 3 && args[0] == "kill" && int.TryParse(args[1], out var rounds))
{
    int seed = args.Length == 3 ? int.Parse(args[2]) : Environment.TickCount;
    var dir = Directory.CreateTempSubdirectory("plantas-kill-").FullName;
    Console.WriteLine($"store kill run: {rounds} kills, seed {seed}, in {dir}");
    try
    {
        int stored = KillRounds.Run(typeof(KillRounds).Assembly.Location, Path.Combine(dir, "settings.json"), rounds, seed,
            (round, value) => { if (round % 50 == 0) Console.WriteLine($"{round} kills: {value} stored"); });
        Console.WriteLine($"store kill run: {rounds} kills, nothing lost or torn; {stored} flushes survived (seed {seed})");
        return 0;
    }
    catch (InvalidOperationException e)
    {
        Console.WriteLine($"store kill run FAILED: {e.Message}");
        return 1;
    }
}
Console.Error.WriteLine("usage: StoreSoak write PATH | StoreSoak kill N [SEED]");
return 2;
