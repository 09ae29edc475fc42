using System.Diagnostics;

namespace Plantas.Tests.Robustness;

/// <summary>
/// The <c>plantas</c> program in a process of its own, as a player starts it. An unprivileged run is
/// a plain user's even when the tests run as root (as CI does), so a read-only folder is read-only to
/// it: as root the program and its content are copied where "nobody" may read them and run as "nobody".
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public static class PlantasProcess
{
    public static string Dll => Path.Combine(AppContext.BaseDirectory, "plantas.dll");

    /// <summary>Root ignores file permissions.</summary>
    public static bool AsRoot => GetUid() == 0;

    static int GetUid()
    {
        try { return int.Parse(File.ReadAllLines("/proc/self/status").First(l => l.StartsWith("Uid:")).Split('\t', StringSplitOptions.RemoveEmptyEntries)[1]); }
        catch (Exception) { return -1; }
    }

    const UnixFileMode Open = (UnixFileMode)0b111_101_101;

    /// <summary>As root: a copy of the program and the content that "nobody" can read and run, or null
    /// (with <see cref="WhyNot"/>) when "nobody" cannot run dotnet here.</summary>
    static readonly Lazy<(string Dll, string Content)?> s_copy = new(() =>
    {
        var root = Directory.CreateTempSubdirectory("plantas-app-").FullName;
        AppDomain.CurrentDomain.ProcessExit += (_, _) => { try { Directory.Delete(root, recursive: true); } catch (IOException) { } };
        File.SetUnixFileMode(root, Open);
        Copy(AppContext.BaseDirectory, Path.Combine(root, "bin"));
        Copy(App.Setup.FindContent(null), Path.Combine(root, "content"));
        var copy = (Path.Combine(root, "bin", "plantas.dll"), Path.Combine(root, "content"));
        using var p = Process.Start(Wrap(["dotnet", copy.Item1, "--help"]))!;
        var errors = p.StandardError.ReadToEnd() + p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (errors.Contains("usage: plantas")) return copy;
        s_whyNot = $"\"nobody\" cannot run the program here: {errors.Trim()}";
        return null;
    });

    static string s_whyNot = "";

    public static string WhyNot => s_whyNot;

    /// <summary>Whether an unprivileged run can be made (always, unless root's "nobody" cannot run dotnet).</summary>
    public static bool CanRunUnprivileged => !AsRoot || s_copy.Value != null;

    static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        File.SetUnixFileMode(to, Open);
        foreach (var f in Directory.EnumerateFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in Directory.EnumerateDirectories(from)) Copy(d, Path.Combine(to, Path.GetFileName(d)));
    }

    static ProcessStartInfo Wrap(IEnumerable<string> command)
    {
        var psi = new ProcessStartInfo("setpriv", ["--reuid=65534", "--regid=65534", "--clear-groups", .. command]);
        // The dotnet host wants a home it can write to.
        psi.Environment["HOME"] = Path.GetTempPath();
        psi.Environment["DOTNET_CLI_HOME"] = Path.GetTempPath();
        psi.UseShellExecute = false;
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        return psi;
    }

    public static ProcessStartInfo Info(IEnumerable<string> args, bool unprivileged = false)
    {
        if (unprivileged && AsRoot && s_copy.Value is { } copy)
            return Wrap(["dotnet", copy.Dll, "--content", copy.Content, .. args]);
        var psi = new ProcessStartInfo("dotnet", [Dll, .. args]);
        psi.UseShellExecute = false;
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        return psi;
    }

    /// <summary>Runs to the end; the exit code and both streams.</summary>
    public static (int Code, string Output, string Errors) Run(IEnumerable<string> args, bool unprivileged = false)
    {
        using var p = Process.Start(Info(args, unprivileged))!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000)) { p.Kill(); throw new TimeoutException("plantas did not end"); }
        return (p.ExitCode, output.Result, errors.Result);
    }

    /// <summary>A temporary folder every user may enter, read and write (the unprivileged run needs that).</summary>
    public static string OpenFolder()
    {
        var dir = Directory.CreateTempSubdirectory("plantas-proc-").FullName;
        File.SetUnixFileMode(dir, (UnixFileMode)0b111_111_111);
        return dir;
    }

    /// <summary>Makes a folder read-only to everyone but root.</summary>
    public static void ReadOnly(string dir) => File.SetUnixFileMode(dir, Open);
}
