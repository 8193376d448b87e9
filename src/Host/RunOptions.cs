/*
 * Turns the arguments after `run` into one record that WindowRun reads. Parse walks the list once,
 * left to right, taking an option's value together with the option; a repeated option keeps its
 * last value, while a second game folder is refused. Bad input throws ArgumentException, which
 * Program.Main prints as one line before returning exit status 2.
 */
using System.Globalization;

namespace Orix.Host;

/// <summary>Options of `run`: the game folder, the window size, an optional screenshot of one frame and a screen to open at once.</summary>
public sealed record RunOptions(string? GameFolder, int Width, int Height, string? ScreenshotPath, int ScreenshotFrame, bool Help = false, string? Screen = null)
{
    public static RunOptions Parse(IReadOnlyList<string> args)
    {
        int width = 1280, height = 720, frame = 1;
        string? shot = null, game = null, screen = null;
        bool frameGiven = false, help = false;
        for (var i = 0; i < args.Count; i++)
        {
            // Moves i onto the value, so the loop does not read it again as an option; at the end
            // of the list i stays put and the message names the option.
            string Value() => i + 1 < args.Count ? args[++i] : throw new ArgumentException($"option \"{args[i]}\" needs a value");
            switch (args[i])
            {
                case "--help" or "-h": help = true; break;
                case "--screenshot": shot = Value(); break;
                case "--screen":
                    screen = Value();
                    if (screen.Trim().Length == 0) throw new ArgumentException("--screen needs a screen name");
                    break;
                case "--frame":
                    var f = Value();
                    // NumberStyles.None takes digits only, so "+5" and " 5" fail to parse, while
                    // "0" parses and is refused by the range test.
                    if (!int.TryParse(f, NumberStyles.None, CultureInfo.InvariantCulture, out frame) || frame < 1)
                        throw new ArgumentException($"--frame \"{f}\" is not a frame number (1 or more)");
                    frameGiven = true;
                    break;
                case "--size":
                    var s = Value();
                    var parts = s.Split('x');
                    // "1280x720" splits into two parts and passes; "1280", "1x2x3" and "0x720" are
                    // refused.
                    if (parts.Length != 2
                        || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
                        || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
                        || width is < 1 or > 16384 || height is < 1 or > 16384)
                        throw new ArgumentException($"--size \"{s}\" is not WIDTHxHEIGHT (for example 1280x720)");
                    break;
                default:
                    if (args[i].StartsWith('-'))
                        throw new ArgumentException($"unknown option \"{args[i]}\" (known: --screenshot <file.png>, --frame N, --size WxH, --screen <name>, --help)");
                    if (game != null) throw new ArgumentException($"one game folder only (got \"{game}\" and \"{args[i]}\")");
                    game = args[i];
                    break;
            }
        }
        // Checked after the loop so that --frame may come before --screenshot.
        if (frameGiven && shot == null) throw new ArgumentException("--frame needs --screenshot <file.png>");
        return new RunOptions(game, width, height, shot, frame, help, screen);
    }
}
