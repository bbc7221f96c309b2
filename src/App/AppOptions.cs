/*
 * Turns the command line into an immutable options record, a help request or an error message.
 * Parse walks the arguments once, splits or fetches each flag's value, checks it and copies the
 * record with that one property changed. Rules that involve two flags are checked after the loop,
 * so the order of flags does not matter to them. The first problem found ends the parse, and
 * nothing is printed or thrown for bad input: the caller reads the outcome from ParseResult.
 */
using System.Globalization;

namespace Snackhouse.App;

/// <summary>What the command line asked for. <see cref="Parse"/> validates every flag.</summary>
public sealed record AppOptions
{
    /// <summary>
    /// Switches default to false. In the nullable properties null means the flag was not given,
    /// which keeps an absent --max-fps (null) apart from an explicit 0.
    /// </summary>
    public bool headless { get; init; }
    public string? dataDir { get; init; }
    public string? contentDir { get; init; }
    /// <summary>Level to store as reached before booting (1 or more).</summary>
    public int? level { get; init; }
    public bool autoplay { get; init; }
    public int? seed { get; init; }
    /// <summary>
    /// Parse refuses frames together with seconds, so at most one of the two is set in a parsed
    /// record.
    /// </summary>
    public int? frames { get; init; }
    /// <summary>Game seconds to run.</summary>
    public float? seconds { get; init; }
    public string? screenshot { get; init; }
    public bool demo { get; init; }
    /// <summary>JSON lines on stdout for each level scene loaded and each level that ends.</summary>
    public bool report { get; init; }
    /// <summary>Frame-rate cap of the window (null: 60, the game's own rate; 0: none).</summary>
    public int? maxFps { get; init; }

    /// <summary>
    /// The parser does not read this text, so a new flag, range or default has to be written in
    /// here by hand. The braces are literal because the string is not interpolated, and the blank
    /// last line leaves a newline at the end.
    /// </summary>
    public const string Usage =
        """
        usage: snackhouse [options]
          (no options)        open the window and play
          --headless          no window, no audio device; fixed 1/60 s frames, as fast as possible
          --data-dir DIR      saves, logs and analytics go here (else $SNACKHOUSE_DATA_DIR,
                              else $XDG_DATA_HOME/snackhouse, else ~/.local/share/snackhouse)
          --content DIR       read content from another folder (default: beside the app)
          --level N           set the reached level in this data folder before booting (N >= 1)
          --autoplay          a bot plays: presses play, steers the player, answers screens
          --seed N            seed every random draw of the run (reproducible autoplay)
          --frames N          stop after N frames (N >= 1)
          --seconds S         stop after S seconds of game time (S > 0)
          --screenshot FILE   write a PNG of the last frame (window only)
          --demo              the renderer and UI showcase scene
          --report            JSON lines on stdout: {"event":"load",...} per level scene loaded,
                              {"event":"start",...,"player":{x,y,z}} when play begins,
                              {"event":"end",...,"result":"win"|"lose"} per level that ends,
                              {"event":"quit","frames","seconds","fps","player",
                               "firstFrameMs"} when the run ends (ms from the process start
                               to the end of the first frame)
          --max-fps N         frame-rate cap of the window (default 60; 0 = none)
          --help, -h          show this text

        """;

    /// <summary>The result of parsing: options, or a help request, or an error message.</summary>
    public readonly record struct ParseResult(AppOptions? options, bool help, string? error);

    /// <summary>
    /// Gives back exactly one outcome: options, help or an error. An empty list yields a record
    /// with all defaults.
    /// </summary>
    public static ParseResult Parse(IReadOnlyList<string> args)
    {
        var o = new AppOptions();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string flag = arg;
            string? inlineValue = null;
            // Splits at the first '=' only, so --data-dir=/a=b gives the value /a=b. Requiring eq
            // > 2 leaves "--=x" whole, and it is then reported as an unknown option.
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                flag = arg[..eq];
                inlineValue = arg[(eq + 1)..];
            }

            // Help ends the parse at once, so flags after it go unchecked, while an error in an
            // earlier flag is still reported first. It must precede IsKnown, which does not list
            // the help flags.
            if (flag is "--help" or "-h") return new(null, true, null);
            if (!IsKnown(flag))
                return Fail(arg.StartsWith('-') ? $"unknown option '{arg}'" : $"unexpected argument '{arg}'");
            // Compares the flag without its value, so "--level 3 --level=4" counts as a repeat.
            if (!seen.Add(flag)) return Fail($"{flag} given more than once");

            // A flag added to IsKnown but not to this list is treated as a switch, and the default
            // arm below would then set report for it.
            bool takesValue = flag is "--data-dir" or "--content" or "--level" or "--seed" or "--frames" or "--seconds" or "--screenshot" or "--max-fps";
            if (!takesValue)
            {
                // An empty inline value also counts: "--demo=" gives "" rather than null and is
                // refused.
                if (inlineValue is not null) return Fail($"{flag} takes no value");
                o = flag switch
                {
                    "--headless" => o with { headless = true },
                    "--autoplay" => o with { autoplay = true },
                    "--demo" => o with { demo = true },
                    _ => o with { report = true },
                };
                continue;
            }

            string? value = inlineValue;
            if (value is null)
            {
                if (i + 1 >= args.Count) return Fail($"{flag} needs a value");
                // Takes the next argument whatever it looks like, which lets "--seed -5" work, and
                // moves i past it so that it is not read as a flag.
                value = args[++i];
            }

            switch (flag)
            {
                case "--data-dir":
                case "--content":
                case "--screenshot":
                    // The "--" test catches a forgotten value, as in "--data-dir --headless".
                    // Whether the path exists is not checked here.
                    if (string.IsNullOrWhiteSpace(value) || value.StartsWith("--", StringComparison.Ordinal) || value.IndexOf('\0') >= 0)
                        return Fail($"{flag} needs a path, got '{value}'");
                    o = flag switch
                    {
                        "--data-dir" => o with { dataDir = value },
                        "--content" => o with { contentDir = value },
                        _ => o with { screenshot = value },
                    };
                    break;
                case "--level":
                    if (!TryInt(value, out int level) || level < 1) return Fail($"--level needs a whole number of 1 or more, got '{value}'");
                    o = o with { level = level };
                    break;
                case "--seed":
                    if (!TryInt(value, out int seed)) return Fail($"--seed needs a whole number, got '{value}'");
                    o = o with { seed = seed };
                    break;
                case "--frames":
                    if (!TryInt(value, out int frames) || frames < 1) return Fail($"--frames needs a whole number of 1 or more, got '{value}'");
                    o = o with { frames = frames };
                    break;
                case "--max-fps":
                    // 0 is allowed and means no cap, so only negative numbers and those above 1000
                    // fail.
                    if (!TryInt(value, out int fps) || fps < 0 || fps > 1000) return Fail($"--max-fps needs a whole number from 0 to 1000, got '{value}'");
                    o = o with { maxFps = fps };
                    break;
                case "--seconds":
                    // The finite test is needed because NaN would pass s <= 0. A value too small
                    // for a float, such as 1e-50, becomes 0 and is refused.
                    if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float s) || !float.IsFinite(s) || s <= 0f)
                        return Fail($"--seconds needs a number above 0, got '{value}'");
                    o = o with { seconds = s };
                    break;
            }
        }
        if (o.frames is not null && o.seconds is not null) return Fail("give --frames or --seconds, not both");
        if (o.headless && o.screenshot is not null) return Fail("--screenshot needs the window; it cannot be used with --headless");
        return new(o, false, null);
    }

    static bool IsKnown(string flag) => flag is "--headless" or "--data-dir" or "--content" or "--level" or "--autoplay"
        or "--seed" or "--frames" or "--seconds" or "--screenshot" or "--demo" or "--report" or "--max-fps";

    /// <summary>
    /// Permits a sign but no spaces, decimals or group separators, whatever the system's culture.
    /// Numbers outside the int range return false, so they end in the flag's own error message.
    /// </summary>
    static bool TryInt(string s, out int v) => int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out v);

    static ParseResult Fail(string message) => new(null, false, message);
}
