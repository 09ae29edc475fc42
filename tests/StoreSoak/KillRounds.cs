using System.Diagnostics;
using Plantas.Platform.Services;

namespace Plantas.StoreSoak;

/// <summary>
/// Kills a process that flushes ever-growing values to a settings store, at a random moment each
/// round, and checks after every kill that the file holds at least the last value the writer
/// reported as flushed, whole (its mirror value agrees) and undamaged.
/// </summary>
public static class KillRounds
{
    /// <summary>The last value stored; throws naming the round and the seed when a kill lost or tore anything.</summary>
    public static int Run(string writerDll, string path, int rounds, int seed, Action<int, int>? progress = null)
    {
        var rng = new Random(seed);
        int lastAcknowledged = 0;
        for (int round = 0; round < rounds; round++)
        {
            var psi = new ProcessStartInfo("dotnet", new[] { writerDll, "write", path }) { RedirectStandardOutput = true, UseShellExecute = false };
            using var p = Process.Start(psi)!;
            int acknowledged = lastAcknowledged;
            var reader = new Thread(() =>
            {
                string? line;
                while ((line = p.StandardOutput.ReadLine()) != null)
                    if (int.TryParse(line, out var v)) Volatile.Write(ref acknowledged, v);
            });
            reader.Start();
            // Let it flush at least once (start-up time varies by machine), then kill it mid-stream.
            int before = lastAcknowledged;
            for (int waited = 0; Volatile.Read(ref acknowledged) == before && waited < 20_000 && !p.HasExited; waited += 5) Thread.Sleep(5);
            Thread.Sleep(rng.Next(60));
            if (p.HasExited) throw new InvalidOperationException($"round {round} (seed {seed}): the writer ended by itself with code {p.ExitCode}");
            p.Kill();
            p.WaitForExit();
            reader.Join();
            string? damage = null;
            using (var store = new SettingsStore(path, w => damage = w))
            {
                if (damage != null) throw new InvalidOperationException($"round {round} (seed {seed}): the store was damaged by the kill: {damage}");
                int stored = store.Get("n");
                int flushed = Volatile.Read(ref acknowledged);
                if (stored < flushed) throw new InvalidOperationException($"round {round} (seed {seed}): stored {stored} < flushed {flushed}");
                if (store.Get("mirror") != -stored) throw new InvalidOperationException($"round {round} (seed {seed}): stored {stored} but its mirror is {store.Get("mirror")}");
                lastAcknowledged = stored;
            }
            progress?.Invoke(round + 1, lastAcknowledged);
        }
        var temps = Directory.GetFiles(Path.GetDirectoryName(Path.GetFullPath(path))!, Path.GetFileName(path) + ".*.tmp");
        if (temps.Length > 1) throw new InvalidOperationException($"{temps.Length} temporary files were left behind (seed {seed})");
        return lastAcknowledged;
    }
}
