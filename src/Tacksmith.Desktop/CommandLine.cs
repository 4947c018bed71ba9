/*
 * Turns the argument list into one immutable options record, or into null and a one-line error.
 * Parse walks the arguments once: each is split into a name and an optional attached value, and
 * the switch copies the record with that option changed, using the Int and Text helpers to check
 * values. Once the walk is done, a chain of tests rejects options that do not go together, so
 * those tests see the final options whatever order they were typed in. The first mistake found
 * ends the parse, and no partly filled record is returned. Nothing here opens a file or a window;
 * paths and scene names are checked only as text.
 */
using System.Globalization;

namespace Tacksmith.Desktop;

/// <summary>What the command line asked for.</summary>
internal sealed record CommandLineOptions
{
    /// <summary>
    /// Width and Height keep their defaults independently: --width 800 alone gives 800 by the
    /// default height, and SizeGiven is then true for the pair.
    /// </summary>
    public int Width { get; init; } = Engine.Raylib.DesktopOptions.DefaultWidth;
    public int Height { get; init; } = Engine.Raylib.DesktopOptions.DefaultHeight;
    public bool Fullscreen { get; init; }
    /// <summary>--width or --height was given: the size wins over the one the window kept from the last run.</summary>
    public bool SizeGiven { get; init; }
    /// <summary>
    /// Null when --data-dir was not given; a given value is never blank, because Text refuses that.
    /// </summary>
    public string? DataDir { get; init; }
    public string? Screenshot { get; init; }
    /// <summary>--screenshot saves the whole window (bars and all), not only the play area.</summary>
    public bool WholeWindow { get; init; }
    /// <summary>
    /// 0 means --frames was not given. The parser accepts only 1 and up, so the combination tests
    /// can use 0 as "absent".
    /// </summary>
    public int Frames { get; init; }
    public bool Headless { get; init; }
    public bool Uncapped { get; init; }
    public bool Stats { get; init; }
    public bool ShowHaptics { get; init; }
    public bool Multisample { get; init; }
    public string? Scene { get; init; }
    /// <summary>Levels the built-in player plays (headless or in the window); 0 means no autoplay.</summary>
    public int AutoPlay { get; init; }
    /// <summary>
    /// Selects which of the two numbers below applies: FixedPower is set together with Fixed,
    /// TimingNoiseMs together with Human. If --power is repeated, the last mode wins but a number
    /// set by an earlier one stays in the record, so read the mode first.
    /// </summary>
    public Tacksmith.Content.AutoPlayPower Power { get; init; } = Tacksmith.Content.AutoPlayPower.Perfect;
    public float FixedPower { get; init; } = 0.75f;
    /// <summary>The human player's timing noise (standard deviation, milliseconds).</summary>
    public float TimingNoiseMs { get; init; } = 120f;
    /// <summary>
    /// Unlike Frames and AutoPlay, 0 is a valid seed here, so it cannot serve as a sign that the
    /// option is missing.
    /// </summary>
    public int Seed { get; init; } = 1;
    /// <summary>With --autoplay: the built-in player buys the cheapest item it can after each win.</summary>
    public bool Shop { get; init; }
    public bool Help { get; init; }
    public bool Version { get; init; }
    /// <summary>A level file to play on its own (and watch, in the window).</summary>
    public string? Level { get; init; }
    /// <summary>Check every content file and play each level once, then exit.</summary>
    public bool Check { get; init; }
    /// <summary>A level file to open in the editor (it need not exist yet).</summary>
    public string? Edit { get; init; }
}

/// <summary>The command line, parsed by hand: <c>--name value</c> or <c>--name=value</c>.</summary>
internal static class CommandLine
{
    /// <summary>
    /// Inclusive limits handed to Int, which also prints them in its message. At the 60 frames per
    /// second of game time that headless runs use, MaxFrames is about 1.67 million seconds, or some
    /// 19 days.
    /// </summary>
    public const int MinWidth = 90, MinHeight = 160, MaxSide = 16384, MaxFrames = 100_000_000;

    /// <summary>
    /// The defaults and ranges in this text are typed by hand, since a constant string cannot
    /// interpolate numbers; change them along with the record's defaults and MinPower. The
    /// indentation of the closing quotes is stripped from each line, so no line of text may start
    /// to the left of them.
    /// </summary>
    public const string Usage = """
        Usage: Tacksmith [options]

          --width N          window width in pixels (default 540)
          --height N         window height in pixels (default 960)
          --fullscreen       start in full screen (F11 toggles it)
          --msaa             smooth edges with 4x multisampling
          --data-dir DIR     keep preferences, logs and screenshots in DIR
          --frames N         run N frames, then exit
          --screenshot FILE  with --frames N: save the last frame's play area as a PNG, then exit
          --whole-window     with --screenshot: save the whole window, as F12 does
          --headless         no window: run the game at 60 frames a second of game time (needs --frames N or --autoplay N)
          --autoplay N       a built-in player plays N levels and prints a line per level (in the window too)
          --power P          what the player aims at: perfect (default), random, human:MS (the perfect release
                             with Gaussian timing noise of MS milliseconds), or a fixed power from 0.001 to 1
          --seed N           seed of the random power and of the human player's noise (default 1)
          --shop             with --autoplay: after each win the player buys the cheapest item it can afford
                             in the shop and wears it, printing "bought NAME for N coins"
          --scene NAME       start in the named scene
          --uncapped         no vsync and no frame cap (for measuring)
          --stats            print start-up time, frame times and allocations at exit
          --show-haptics     show the last haptic preset on screen
          --level FILE       play only this level file (any path); in the window it is read again when it
                             is saved, and R restarts it; with --headless --autoplay N it is played N times
          --check            check every settings and level file, play each level once, print a line per
                             file and exit with 0 when all pass, else 1; with --level FILE, that file only
                             (a line per problem, naming the nail or part and the rule)
          --edit FILE        edit this level file (a new one when it does not exist) in the window;
                             H there shows the editor's keys
          --help             show this text
          --version          show the version

        In the window: hold the left mouse button (or Space) to charge the hammer and let go to strike;
        D opens the developer panel, Esc closes a panel or asks before quitting, F11 toggles full screen, F12 saves a
        screenshot of the window.
        """;

    /// <summary>Parses the arguments; on a mistake returns null with one line saying what is wrong.</summary>
    public static CommandLineOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        // Callers can rely on the pair: a null result comes with a message, a non-null result with
        // a null error. Int and Text reset error to null on success, which keeps this true through
        // the loop.
        error = null;
        var o = new CommandLineOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inline = null;
            // Only the first '=' splits, so --data-dir=a=b gives the value "a=b". Requiring a
            // position above 2 leaves "--=x" whole, and it ends up as an unknown option.
            int eq = arg.IndexOf('=', StringComparison.Ordinal);
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }

            // Gets the current option's value, attached or from the next argument. Taking the next
            // one advances the loop's own i so that it is not read again as an option; a second
            // call for the same option could therefore swallow another argument.
            string? Value()
            {
                if (inline != null) return inline;
                // A following "--" argument is left alone, so "--width --stats" reports a missing
                // width instead of consuming --stats. A single dash is let through: "--seed -5"
                // reaches Int and fails there on its range. A value that does begin with "--" has
                // to be attached with '='.
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                return null;
            }

            switch (name)
            {
                case "--help" or "-h": o = o with { Help = true }; break;
                case "--version": o = o with { Version = true }; break;
                case "--fullscreen": o = o with { Fullscreen = true }; break;
                case "--headless": o = o with { Headless = true }; break;
                case "--uncapped": o = o with { Uncapped = true }; break;
                case "--stats": o = o with { Stats = true }; break;
                case "--show-haptics": o = o with { ShowHaptics = true }; break;
                case "--msaa": o = o with { Multisample = true }; break;
                case "--whole-window": o = o with { WholeWindow = true }; break;
                case "--check": o = o with { Check = true }; break;
                case "--shop": o = o with { Shop = true }; break;
                case "--level":
                    if (!Text(name, Value(), "a level file", out var level, out error)) return null;
                    o = o with { Level = level };
                    break;
                case "--edit":
                    if (!Text(name, Value(), "a level file", out var edit, out error)) return null;
                    o = o with { Edit = edit };
                    break;
                case "--width":
                    if (!Int(name, Value(), MinWidth, MaxSide, out int w, out error)) return null;
                    // SizeGiven is set even when the number equals the default, because an
                    // explicit request must still beat the remembered window size.
                    o = o with { Width = w, SizeGiven = true };
                    break;
                case "--height":
                    if (!Int(name, Value(), MinHeight, MaxSide, out int h, out error)) return null;
                    o = o with { Height = h, SizeGiven = true };
                    break;
                case "--frames":
                    if (!Int(name, Value(), 1, MaxFrames, out int f, out error)) return null;
                    o = o with { Frames = f };
                    break;
                case "--data-dir":
                    if (!Text(name, Value(), "a folder", out var dir, out error)) return null;
                    o = o with { DataDir = dir };
                    break;
                case "--screenshot":
                    if (!Text(name, Value(), "a file name", out var shot, out error)) return null;
                    o = o with { Screenshot = shot };
                    break;
                case "--autoplay":
                    if (!Int(name, Value(), 1, 1_000_000, out int levels, out error)) return null;
                    o = o with { AutoPlay = levels };
                    break;
                case "--power":
                {
                    // Read once into a local, since each of the tests below needs the same value.
                    var p = Value();
                    if (p == "perfect") o = o with { Power = Tacksmith.Content.AutoPlayPower.Perfect };
                    else if (p == "random") o = o with { Power = Tacksmith.Content.AutoPlayPower.Random };
                    else if (p != null && p.StartsWith("human:", StringComparison.Ordinal)
                        && float.TryParse(p.AsSpan(6), NumberStyles.Float, CultureInfo.InvariantCulture, out float ms)
                        && ms >= 0f && ms <= Tacksmith.Content.AutoPlayer.MaxTimingNoiseMs)
                        o = o with { Power = Tacksmith.Content.AutoPlayPower.Human, TimingNoiseMs = ms };
                    else if (p != null && float.TryParse(p, NumberStyles.Float, CultureInfo.InvariantCulture, out float fp) && fp >= MinPower && fp <= 1f)
                        o = o with { Power = Tacksmith.Content.AutoPlayPower.Fixed, FixedPower = fp };
                    else
                    {
                        // Out-of-range and malformed values both end here: "human:-1" fails the
                        // range test, then fails to parse as a plain number. NaN fails too, as its
                        // comparisons are false.
                        error = $"--power: must be perfect, random, human:MS (MS from 0 to {Tacksmith.Content.AutoPlayer.MaxTimingNoiseMs.ToString(CultureInfo.InvariantCulture)} milliseconds) or a number from {MinPower.ToString(CultureInfo.InvariantCulture)} to 1, got {Shown(p)}";
                        return null;
                    }
                    break;
                }
                case "--seed":
                    if (!Int(name, Value(), 0, int.MaxValue, out int seed, out error)) return null;
                    o = o with { Seed = seed };
                    break;
                case "--scene":
                    if (!Text(name, Value(), "a scene name", out var scene, out error)) return null;
                    o = o with { Scene = scene };
                    break;
                default:
                    // Also reached by a stray value after a flag: in "--headless 5" the flag does
                    // not read the 5, so it comes round as an argument of its own.
                    error = arg.StartsWith('-') ? $"unknown option '{Engine.LogText.Plain(arg, 60)}' (see --help)" : $"unexpected argument '{Engine.LogText.Plain(arg, 60)}' (see --help)";
                    return null;
            }
            // These flags never call Value(), so an attached value would otherwise be dropped
            // silently and --headless=no would turn headless on.
            if (inline != null && name is "--help" or "-h" or "--version" or "--fullscreen" or "--headless" or "--uncapped" or "--stats" or "--show-haptics" or "--msaa" or "--check")
            {
                error = $"{name} takes no value";
                return null;
            }
        }
        // Help and version skip the combination tests, so "--help --shop" still succeeds. Mistakes
        // found inside the loop are reported even then.
        if (o.Help || o.Version) return o;
        if (o.WholeWindow && o.Screenshot == null) { error = "--whole-window goes with --screenshot FILE (F12 always saves the whole window)"; return null; }
        if (o.Edit != null && (o.Level != null || o.Check || o.Headless || o.AutoPlay > 0 || o.Scene != null))
        {
            error = "--edit opens the editor in the window; it cannot be used with --level, --check, --headless, --autoplay or --scene";
            return null;
        }
        if (o.Screenshot != null && o.Frames == 0) { error = "--screenshot needs --frames N (the frame to save)"; return null; }
        // A run without a window needs something to end it: a frame count, a number of levels, or
        // --check, which exits by itself.
        if (o.Headless && o.Frames == 0 && o.AutoPlay == 0 && !o.Check) { error = "--headless needs --frames N or --autoplay N"; return null; }
        if (o.Headless && o.Screenshot != null) { error = "--screenshot needs a window; it cannot be used with --headless"; return null; }
        if (o.Headless && o.Fullscreen) { error = "--fullscreen needs a window; it cannot be used with --headless"; return null; }
        if (o.Headless && o.Multisample) { error = "--msaa needs a window; it cannot be used with --headless"; return null; }
        // Headless is absent from this list, so --check --headless is accepted.
        if (o.Check && (o.Frames > 0 || o.AutoPlay > 0 || o.Screenshot != null || o.Scene != null))
        {
            error = "--check runs on its own or with --level FILE; it cannot be used with --frames, --autoplay, --screenshot or --scene";
            return null;
        }
        if (o.Shop && o.AutoPlay == 0) { error = "--shop is for the built-in player; it needs --autoplay N"; return null; }
        if (o.Level != null && o.Scene != null) { error = "--level plays in the game scene; it cannot be used with --scene"; return null; }
        // The extension is compared without regard to case, so "shot.PNG" passes.
        if (o.Screenshot != null && !o.Screenshot.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            error = $"--screenshot: '{o.Screenshot}' must be a .png file";
            return null;
        }
        return o;
    }

    /// <summary>The lowest fixed power the built-in player can aim at: its charge moves in steps of about 1e-5.</summary>
    public const float MinPower = 0.001f;

    /// <summary>
    /// Parses as long so that 3000000000 is still read as a number and then fails the range;
    /// anything too big even for long, missing or not a number gets the same message. The cast
    /// cannot overflow because min and max are ints. Spaces, decimals and digit separators are
    /// refused.
    /// </summary>
    static bool Int(string name, string? value, int min, int max, out int result, out string? error)
    {
        result = 0;
        error = null;
        if (long.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long n) && n >= min && n <= max)
        {
            result = (int)n;
            return true;
        }
        error = $"{name}: must be a whole number from {min} to {max}, got {Shown(value)}";
        return false;
    }

    /// <summary>A value as a message shows it: a number as it is, other text quoted and escaped, a missing one as "nothing".</summary>
    static string Shown(string? value) =>
        value == null ? "nothing"
        : double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out _) && !value.Contains('\'', StringComparison.Ordinal) ? Engine.LogText.Plain(value, 40)
        : $"'{Engine.LogText.Plain(value, 40)}'";

    /// <summary>
    /// Rejects a missing, empty or blank value, then one containing control characters. The
    /// accepted text is passed on untrimmed, and result is never null, even on failure.
    /// </summary>
    static bool Text(string name, string? value, string what, out string result, out string? error)
    {
        result = value ?? "";
        error = null;
        if (string.IsNullOrWhiteSpace(value)) { error = $"{name} needs {what}"; return false; }
        if (value.Any(char.IsControl)) { error = $"{name}: must be {what} without control characters, got '{Engine.LogText.Plain(value, 60)}'"; return false; }
        return true;
    }
}
