/*
 * Turns the words of a command line into a RunOptions. Parse starts from the property defaults,
 * checks for a leading "validate", then walks the remaining words once from left to right, so an
 * option given twice keeps its last value. The setters are private, which leaves the result
 * read-only for callers. Words it can't accept, and a request for help, end in a UsageException,
 * so a partly filled object never gets out.
 */
using System.Globalization;

namespace Plantas.Platform.Headless;

/// <summary>A command line that cannot be understood; the message says why.</summary>
public sealed class UsageException(string message) : Exception(message);

/// <summary>
/// What <c>plantas</c> was asked to do:
/// <c>plantas [validate [DIR]] [--headless] [--data-dir DIR] [--seed N] [--scene NAME] [--screen WxH]
/// [--dt S] [--frames N] [--script FILE] [--trace FILE] [--dump FILE] [--content DIR]</c>.
/// </summary>
public sealed class RunOptions
{
    public const string Usage =
        "usage: plantas [--headless] [--data-dir DIR] [--seed N] [--scene NAME] [--screen WxH] [--dt S]\n" +
        "               [--frames N] [--script FILE] [--trace FILE] [--dump FILE] [--content DIR]\n" +
        "       plantas validate [DIR]\n" +
        "       plantas autoplay [--level N | --all] [--cycles K] [--window] … (plantas autoplay --help)";

    public string Command { get; private set; } = "play";
    public string? ValidateDir { get; private set; }
    public bool Headless { get; private set; }
    public string? DataDir { get; private set; }
    /// <summary>
    /// Null means no --seed was given, which keeps that case apart from an explicit seed of 0.
    /// </summary>
    public ulong? Seed { get; private set; }
    public string? Scene { get; private set; }
    public int ScreenWidth { get; private set; } = 1080;
    public int ScreenHeight { get; private set; } = 1920;
    /// <summary>
    /// Set even when the size given equals the default, so "--screen 1080x1920" can be told from no
    /// --screen.
    /// </summary>
    public bool ScreenGiven { get; private set; }
    public float Dt { get; private set; } = 1f / 60f;

    /// <summary>True when --dt was given: a window then steps with it instead of real frame time.</summary>
    public bool DtGiven { get; private set; }
    public long? Frames { get; private set; }
    public string? Script { get; private set; }
    public string? Trace { get; private set; }
    public string? Dump { get; private set; }
    public string? ContentDir { get; private set; }

    public static RunOptions Parse(IReadOnlyList<string> args)
    {
        var o = new RunOptions();
        int i = 0;
        // The command counts only as the first word. The index i is left at the first word not yet
        // used: "validate content --seed 5" starts the option loop at 2, "validate --seed 5" at 1
        // with ValidateDir still null.
        if (args.Count > 0 && args[0] == "validate")
        {
            o.Command = "validate";
            if (args.Count > 1 && !args[1].StartsWith("--")) { o.ValidateDir = args[1]; i = 2; }
            else i = 1;
        }
        for (; i < args.Count; i++)
        {
            var a = args[i];
            // Moves the loop's own index i, so the value is not read again as an option. The word
            // is taken whatever it looks like.
            string Next()
            {
                if (i + 1 >= args.Count) throw new UsageException($"{a} needs a value");
                return args[++i];
            }
            switch (a)
            {
                case "--headless": o.Headless = true; break;
                case "--data-dir": o.DataDir = Next(); break;
                case "--seed":
                    // NumberStyles.None accepts digits only: a sign, a space, a separator or a
                    // number too big for ulong is refused.
                    o.Seed = ulong.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out var s)
                        ? s : throw new UsageException("--seed needs a whole number");
                    break;
                case "--scene": o.Scene = Next(); break;
                case "--screen":
                    var wh = Next().Split('x');
                    if (wh.Length != 2 || !int.TryParse(wh[0], out var w) || !int.TryParse(wh[1], out var h) || w < 16 || h < 16 || w > 16384 || h > 16384)
                        throw new UsageException("--screen needs WIDTHxHEIGHT, for example 1080x1920");
                    o.ScreenWidth = w;
                    o.ScreenHeight = h;
                    o.ScreenGiven = true;
                    break;
                case "--dt":
                    // Zero is refused and 1 accepted; NaN fails the comparison with 0 and is
                    // refused too.
                    o.Dt = float.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out var dt) && dt > 0 && dt <= 1
                        ? dt : throw new UsageException("--dt needs seconds between 0 and 1");
                    o.DtGiven = true;
                    break;
                case "--frames":
                    o.Frames = long.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out var f)
                        ? f : throw new UsageException("--frames needs a whole number");
                    break;
                case "--script": o.Script = Next(); break;
                case "--trace": o.Trace = Next(); break;
                case "--dump": o.Dump = Next(); break;
                case "--content": o.ContentDir = Next(); break;
                // Help leaves by the same exception as an error, with the usage text as its whole
                // message.
                case "--help" or "-h": throw new UsageException(Usage);
                default: throw new UsageException($"unknown option {a}\n{Usage}");
            }
        }
        return o;
    }
}
