using Plantas.Platform.Services;

// Writes ever-growing values to a settings store and prints each one after it was flushed, until killed.
var path = args[0];
var store = new SettingsStore(path);
for (int i = store.Get("n") + 1; ; i++)
{
    store.Set("n", i);
    store.Set("mirror", -i);
    store.Flush();
    Console.Out.WriteLine(i);
    Console.Out.Flush();
}
