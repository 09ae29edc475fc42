using System.Diagnostics;

namespace Plantas.Tests.Robustness;

/// <summary>
/// The <c>plantas</c> program in a process of its own, as a player starts it. <see cref="Unprivileged"/>
/// runs it as a plain user even when the tests run as root (as CI does), so a read-only folder is
/// read-only to it.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public static class PlantasProcess
{
    public static string Dll => Path.Combine(AppContext.BaseDirectory, "plantas.dll");

    /// <summary>Root ignores file permissions: run as "nobody" then.</summary>
    public static bool AsRoot => Environment.UserName == "root" || Environment.GetEnvironmentVariable("USER") == "root" || GetUid() == 0;

    static int GetUid()
    {
        try { return int.Parse(File.ReadAllLines("/proc/self/status").First(l => l.StartsWith("Uid:")).Split('\t', StringSplitOptions.RemoveEmptyEntries)[1]); }
        catch (Exception) { return -1; }
    }

    public static ProcessStartInfo Info(IEnumerable<string> args, bool unprivileged = false)
    {
        ProcessStartInfo psi;
        if (unprivileged && AsRoot)
        {
            psi = new ProcessStartInfo("setpriv", ["--reuid=65534", "--regid=65534", "--clear-groups", "dotnet", Dll, .. args]);
            // The dotnet host wants a home it can write to.
            psi.Environment["HOME"] = Path.GetTempPath();
            psi.Environment["DOTNET_CLI_HOME"] = Path.GetTempPath();
        }
        else psi = new ProcessStartInfo("dotnet", [Dll, .. args]);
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

    /// <summary>A temporary folder every user may enter and read (the unprivileged run needs that).</summary>
    public static string OpenFolder()
    {
        var dir = Directory.CreateTempSubdirectory("plantas-proc-").FullName;
        File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute
            | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute
            | UnixFileMode.OtherWrite | UnixFileMode.GroupWrite);
        return dir;
    }

    /// <summary>Makes a folder read-only to everyone but root.</summary>
    public static void ReadOnly(string dir) =>
        File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
}
