/*
 * Turns the argument array into one PlicataOptions record or one error sentence, without printing,
 * exiting or touching the disk itself. TryParse walks the arguments from left to right, and each
 * recognised option replaces the record with a copy that has one more value set. Options that take
 * a value go through TryInt or TryText, which move the shared index onto that value. Rules about
 * combinations run only after the walk, so the order in which options are typed does not matter to
 * them. Options that other code reads for itself are accepted here and at most collected as text,
 * so that they do not count as unknown.
 */
using System.Globalization;
using Plicata.Engine.Sdk;

namespace Plicata;

/// <summary>Reads the command line into <see cref="PlicataOptions"/>; every option is listed in <see cref="HelpText"/>.</summary>
internal static class CommandLine
{
    /// <summary>
    /// Applied only when --screenshot is given without --frames. HelpText repeats the 30 as plain
    /// text, so the two must change together.
    /// </summary>
    public const int DefaultScreenshotFrames = 30;

    // Smaller than this leaves no room for the HUD; larger than this, X refuses the window with a raw protocol error.
    public const int MinWindowSide = 200;
    /// <summary>
    /// Both limits are inclusive: 200 and 8192 pass, 199 and 8193 are refused. HelpText spells the
    /// numbers out and does not follow these constants.
    /// </summary>
    public const int MaxWindowSide = 8192;

    // The README's Options table says the same as this list, option for option.
    public const string HelpText = """
        Usage: Plicata [options]
               Plicata levels check [FILE...] [--content DIR]
               Plicata levels generate --picture FILE --seed S --count N --out DIR [--difficulty D] [--content DIR]
               Plicata levels sheet FILE.png [--content DIR]
               Plicata icon FILE.png [SIZE]

        Opens the game in a 540 x 960 window.

        Options:
          --help                 show this list and exit
          --data-dir DIR         keep the profile, log and analytics in DIR instead of the per-user data folder
          --headless             run with no window (needs --frames or --autoplay)
          --frames N             run N frames, then quit
          --screenshot FILE      after the frames (30 unless --frames says otherwise), write the window to FILE as PNG and quit
          --debug-overlay        start with the debug overlay on (F3 toggles it)
          --autoplay N           play N levels through the window's (or with --headless, the game's own) input, print a summary line and quit
          --seed S               seed of the autoplay's choices (default 1)
          --unpaced              draw frames as fast as they come, with no vsync or frame cap; the autoplay then steps the game 1/60 s a frame
          --frame-stats FILE     at exit, write the time to the first drawn frame, then each frame's milliseconds, allocated bytes, gen-0 collections and main-thread CPU milliseconds, to FILE (window only)
          --width N              window width in pixels, 200 to 8192 (default 540)
          --height N             window height in pixels, 200 to 8192 (default 960)
          --demo                 show the engine's demo scene instead of the game
          --show-hand            draw a hand where the mouse presses, for recordings (F3: the 9:16 capture frame)
          --editor [LEVEL FILE]  open the level editor on a level file under content/, new or not (none: a level to try out)
          --daily-date DATE      play the daily puzzle of DATE (yyyy-MM-dd) instead of today's (UTC), to look at a day's puzzle ahead
          --reduced-motion       no shake and no fireworks, fades and slides as near cuts, quicker folds (for this run)
          --high-contrast        strong plate outlines on a darkened background, black and white fold lines (for this run)

        Ads (the desktop's ad stand-in fills house ads; PLICATA_AD_SDK_KEY, when set, must be a well-formed key):
          --ads-fill=F           always, never, or a fill rate from 0 to 1 (default always)
          --ads-seed=N           seed of the fill rate's draws (default 1)
          --ads-load-delay=S     seconds from a load request to its ad (default 1)
          --ads-init-delay=S     seconds the ad SDK takes to start (default 0.5)
          --fake-ads             no ad overlays: ads complete and rewards pay at once
          --ads-debug-show=K     show one interstitial or rewarded ad by itself once the SDK is ready

        Level tools:
          levels check [FILE...]  put every level (or the level files named, under content/) through the loader, its rules and a replay; non-zero when one fails
          levels generate --picture FILE --seed S --count N --out DIR  make N levels for a picture under content/ into DIR under content/, each proven by the checker; --difficulty D (1 to 10, default 5); never overwrites
          levels sheet FILE.png  draw every level, unfolded and folded, on one contact sheet
          --content DIR          with levels: the content folder to use (default: the nearest content/ above the game or the working folder)

        Packaging:
          icon FILE.png [SIZE]   write the game's icon (content/ui/icon.svg) as a SIZE x SIZE PNG (default 256), for a desktop entry
        """;

    // The ad stand-in reads these itself, from the options as given.
    private static readonly string[] AdOptionPrefixes = ["--ads-fill=", "--ads-seed=", "--ads-load-delay=", "--ads-init-delay=", "--ads-debug-show="];

    /// <summary>
    /// On true, error is null and options is complete. On false, error holds the first problem met,
    /// and options holds only what was read before it, so it is not fit to run with. Parsing stops
    /// at the first bad argument, so "--help --bogus" fails even though help was asked for. When an
    /// option that sets a single value is repeated, the last one wins; ad options are all kept, in
    /// order.
    /// </summary>
    public static bool TryParse(string[] args, out PlicataOptions options, out string? error)
    {
        options = new PlicataOptions();
        error = null;
        for (var i = 0; i < args.Length; i++)
        {
            // A case that takes a value moves i onto that value, and the loop's own i++ then steps
            // past it. With "--width 720 --demo", i goes from 0 to 1 inside the case and the next
            // round reads --demo at 2.
            var arg = args[i];
            switch (arg)
            {
                case "--help" or "-h":
                    options = options with { Help = true };
                    break;
                case "--headless":
                    options = options with { Headless = true };
                    break;
                case "--debug-overlay":
                    options = options with { DebugOverlay = true };
                    break;
                case "--show-hand":
                    options = options with { ShowHand = true };
                    break;
                case "--demo":
                    options = options with { Demo = true };
                    break;
                case "--unpaced":
                    options = options with { Unpaced = true };
                    break;
                case "--editor":
                    // The file is optional: the editor also opens on an empty work area.
                    string? editorFile = null;
                    // The next argument is taken as the file only if it is not empty and does not
                    // start with "--". In "--editor --unpaced" the file therefore stays null and
                    // --unpaced is read as an option in the next round.
                    if (i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal) && args[i + 1].Length > 0)
                    {
                        editorFile = args[++i];
                    }
                    options = options with { Editor = true, EditorFile = editorFile };
                    break;
                case "--frames":
                    if (!TryInt(args, ref i, 1, int.MaxValue, out var frames, out error))
                    {
                        return false;
                    }
                    options = options with { Frames = frames };
                    break;
                case "--autoplay":
                    if (!TryInt(args, ref i, 1, int.MaxValue, out var levels, out error))
                    {
                        return false;
                    }
                    options = options with { Autoplay = levels };
                    break;
                case "--seed":
                    // Zero is a valid seed, whereas the frame and level counts start at 1.
                    if (!TryInt(args, ref i, 0, int.MaxValue, out var seed, out error))
                    {
                        return false;
                    }
                    options = options with { Seed = seed };
                    break;
                case "--width":
                    if (!TryInt(args, ref i, MinWindowSide, MaxWindowSide, out var width, out error))
                    {
                        return false;
                    }
                    options = options with { Width = width };
                    break;
                case "--height":
                    if (!TryInt(args, ref i, MinWindowSide, MaxWindowSide, out var height, out error))
                    {
                        return false;
                    }
                    options = options with { Height = height };
                    break;
                case "--screenshot":
                    if (!TryText(args, ref i, out var file, out error))
                    {
                        return false;
                    }
                    options = options with { Screenshot = file };
                    break;
                case "--daily-date":
                    if (!TryText(args, ref i, out var dayText, out error))
                    {
                        return false;
                    }
                    // A null from DailyLevel.Parse means the text is not a usable date. The
                    // message takes its pattern from DailyLevel.DateFormat, so it follows that
                    // constant if it changes.
                    if (DailyLevel.Parse(dayText) is not { } day)
                    {
                        error = $"--daily-date wants a date written {DailyLevel.DateFormat}, not '{dayText}'";
                        return false;
                    }
                    options = options with { DailyDate = day };
                    break;
                case "--frame-stats":
                    if (!TryText(args, ref i, out var statsFile, out error))
                    {
                        return false;
                    }
                    options = options with { FrameStats = statsFile };
                    break;
                case "--data-dir":
                    if (!TryText(args, ref i, out var dir, out error))
                    {
                        return false;
                    }
                    options = options with { DataDir = dir };
                    break;
                // Nothing is stored, but the case has to exist: without it these two would reach
                // the default branch and be refused as unknown options.
                case "--reduced-motion" or "--high-contrast":
                    // The game reads these itself from the arguments as given, over what prefs.json keeps.
                    break;
                case "--fake-ads":
                    // Builds a new list rather than adding to the old one, which keeps the record
                    // immutable. The text must be kept exactly as typed, because AutoplayCommand
                    // looks for "--fake-ads" in this list before adding it itself.
                    options = options with { AdArguments = [.. options.AdArguments, arg] };
                    break;
                // The prefixes include the equals sign, so the value must be part of the same
                // argument: "--ads-fill=0.5" matches here, while "--ads-fill 0.5" falls through to
                // the unknown option error.
                case var ad when AdOptionPrefixes.Any(p => ad.StartsWith(p, StringComparison.Ordinal)):
                    // The value is checked now, so that a bad one stops the start with a message;
                    // null means it is acceptable. Only the raw text is passed on, and the ad
                    // settings read it again later.
                    error = AdSdkSettings.CommandLineProblem(ad);
                    if (error != null)
                    {
                        return false;
                    }
                    options = options with { AdArguments = [.. options.AdArguments, arg] };
                    break;
                default:
                    error = $"Unknown option '{arg}'.";
                    return false;
            }
        }
        // Help skips the combination rules below, so "--help --headless" succeeds without
        // --frames. Values were already checked in the loop, so "--help --width 5" still fails.
        if (options.Help)
        {
            return true;
        }
        if (options.Headless && options.Screenshot != null)
        {
            error = "--screenshot needs a window; it cannot be combined with --headless.";
            return false;
        }
        if (options.Autoplay != null && (options.Demo || options.Editor || options.Screenshot != null))
        {
            error = "--autoplay plays the game: it cannot be combined with --demo, --editor or --screenshot.";
            return false;
        }
        // Either count gives a headless run its end. This test comes after the screenshot rule, so
        // "--headless --screenshot a.png" is told about the window and not about missing frames.
        if (options.Headless && options.Frames == null && options.Autoplay == null)
        {
            error = "--headless needs --frames N: with no window there is nothing to close.";
            return false;
        }
        // Decided after the loop because --frames may come before or after --screenshot. Left
        // null, Frames would let GameHost run until the window is closed, and the picture is due
        // after a set number of frames.
        if (options.Screenshot != null && options.Frames == null)
        {
            options = options with { Frames = DefaultScreenshotFrames };
        }
        return true;
    }

    /// <summary>
    /// Reads the argument after args[i] as a whole number from min to max, both inclusive. On
    /// success i is left on the value; on failure i does not move and error names the option. A
    /// missing value gives the same message as a bad one.
    /// </summary>
    private static bool TryInt(string[] args, ref int i, int min, int max, out int value, out string? error)
    {
        value = 0;
        error = null;
        var name = args[i];
        // NumberStyles.None admits digits only, so "-5", "+5", "1.5" and " 5" are refused whatever
        // the machine's culture. A number too large for an int fails to parse instead of wrapping
        // around.
        if (i + 1 >= args.Length || !int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out value) || value < min || value > max)
        {
            // A max of int.MaxValue means the option has no upper limit of its own, so the message
            // gives only the minimum.
            error = max == int.MaxValue ? $"{name} needs a whole number of at least {min}." : $"{name} needs a whole number from {min} to {max}.";
            return false;
        }
        i++;
        return true;
    }

    /// <summary>
    /// Reads the argument after args[i] as text, moving i onto it only on success. An empty value
    /// or one starting with "--" counts as missing, so "--screenshot --demo" reports that
    /// --screenshot needs a value instead of writing to a file named --demo.
    /// </summary>
    private static bool TryText(string[] args, ref int i, out string value, out string? error)
    {
        value = "";
        error = null;
        var name = args[i];
        if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal) || args[i + 1].Length == 0)
        {
            error = $"{name} needs a value.";
            return false;
        }
        value = args[++i];
        return true;
    }
}
